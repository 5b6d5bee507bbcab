/*
 * Gives code compile-time numbers for the appliances, ingredients and dishes of each kitchen, one
 * nested class per restaurant. The nesting is a scope: a name such as Cheese or PlateMachineId has
 * a different value in each class that declares it, so take it from the kitchen at hand. Some
 * dishes made of parts are written as the sum of their base and topping ids, and follow when a
 * part is renumbered. Nothing here runs or checks itself; the values are constants that are copied
 * into the code that uses them when it is compiled.
 */
namespace TambleChef.Game.Play.Kit;

/// <summary>
/// The ids code reads of each built-in kitchen: its appliances, ingredients and dishes. They are records of the
/// restaurant (the kitchen files name the same ids); the content check holds the two together.
/// </summary>
public static class KitchenIds
{
    /// <summary>The breakfast cafe (restaurant 1, scene "Restaurant1").</summary>
    public static class Restaurant1
    {
        public const int PlateMachineId = 100;
        public const int ToasterId = 110;
        public const int CroissantOvenId = 130;
        public const int CoffeeGroupId = 120;
        public const int Coffee = 1000;
        public const int Jam = 5;
        public const int Butter = 15;
        public const int Egg = 30;
        /// <summary>
        /// Cheese is 60 only in this kitchen; the burger diner has 8 and the pizzeria 72, so the
        /// constants cannot stand in for one another.
        /// </summary>
        public const int Cheese = 60;
        public const int Bread = 1100;
        public const int Croissant = 1200;
        /// <summary>
        /// The base plus its topping: 1100 + 5 = 1105. Changing either part moves this id too, and
        /// the kitchen file must then name the new sum.
        /// </summary>
        public const int JamToast = Bread + Jam;
    }

    /// <summary>The burger diner (restaurant 2, scene "Restaurant8").</summary>
    public static class Restaurant8
    {
        public const int PlateMachineId = 200;
        public const int BurgerBunMachineId = 210;
        public const int SteakGrillId = 220;
        public const int HotDogBunMachineId = 230;
        public const int SausageGrillId = 240;
        public const int FryerId = 250;
        public const int SodaGroupId = 260;
        public const int LobsterPotId = 270;
        public const int Soda = 2000;
        public const int BurgerBun = 2100;
        public const int HotDogBun = 2200;
        public const int Fries = 2300;
        public const int Lobster = 2400;
        public const int Steak = 6;
        public const int Lettuce = 7;
        public const int Cheese = 8;
        public const int Sausage = 31;
        public const int Mustard = 32;
        /// <summary>
        /// 2100 + 6 = 2106, the bun with the steak alone; lettuce and cheese are not counted in.
        /// </summary>
        public const int Burger = BurgerBun + Steak;
        /// <summary>
        /// 2200 + 31 = 2231, built on the hot dog bun and not on BurgerBun.
        /// </summary>
        public const int HotDog = HotDogBun + Sausage;
    }

    /// <summary>The sweet parlour (restaurant 3, scene "Restaurant9").</summary>
    public static class Restaurant9
    {
        public const int PlateMachineId = 300;
        public const int IceCreamMachineId = 310;
        public const int WaffleIronId = 320;
        public const int CakeOvenId = 330;
        public const int CreamWhipperId = 340;
        public const int MilkshakeBlenderId = 350;
        public const int ShavedIceMachineId = 360;
        public const int JuicerId = 370;
        public const int Milkshake = 3000;
        public const int Waffle = 3100;
        /// <summary>
        /// A plain number, not a sum, though it lies in the waffle's range: Waffle plus Syrup is
        /// 3111, one below it, so a waffle topping with id 12 would collide with this dish.
        /// </summary>
        public const int IceCream = 3112;
        public const int Cake = 3200;
        public const int ShavedIce = 3300;
        public const int WhippedCream = 3400;
        public const int OrangeJuice = 3500;
        public const int Syrup = 11;
        public const int Chocolate = 25;
        public const int Sprinkles = 26;
        public const int Strawberry = 16;
        public const int Cherry = 33;
        public const int Blueberry = 51;
    }

    /// <summary>The Tokyo street kitchen (restaurant 4, scene "Restaurant10").</summary>
    public static class Restaurant10
    {
        public const int PlateMachineId = 400;
        public const int KebabBunBoxId = 410;
        public const int PorkGrillId = 420;
        public const int MatchaMachineId = 430;
        public const int TakoyakiPanId = 440;
        public const int YakitoriGrillId = 450;
        public const int TeaPotId = 460;
        public const int SoupPotId = 470;
        public const int CurryPotId = 480;
        public const int StewPotId = 490;
        public const int KebabBun = 4100;
        public const int Pork = 40;
        public const int KebabSauce = 41;
        public const int BonitoFlakes = 42;
        public const int Matcha = 4200;
        public const int Takoyaki = 4300;
        public const int Yakitori = 4400;
        public const int Tea = 4500;
        public const int Soup = 4600;
        public const int Curry = 4700;
        public const int StewedChicken = 4800;
        /// <summary>
        /// 4100 + 40 = 4140, without the sauce and the bonito flakes.
        /// </summary>
        public const int Kebab = KebabBun + Pork;
    }

    /// <summary>The pizzeria (event restaurant 51).</summary>
    public static class Restaurant51
    {
        public const int PlateMachineId = 5000;
        public const int OvenId = 5010;
        public const int DoughBoxId = 5020;
        public const int LemonadeJugId = 5030;
        public const int GarlicBreadOvenId = 5040;
        public const int Dough = 8100;
        public const int Sauce = 71;
        public const int Cheese = 72;
        public const int Pepperoni = 74;
        public const int Mushroom = 78;
        public const int Lemonade = 8500;
        public const int GarlicBread = 8600;
        /// <summary>
        /// Three parts: 8100 + 71 + 72 = 8243. The other two pizzas start from this sum.
        /// </summary>
        public const int Margherita = Dough + Sauce + Cheese;
        /// <summary>
        /// 8243 + 74 = 8317, so sauce and cheese are already in it and must not be added again.
        /// </summary>
        public const int PepperoniPizza = Margherita + Pepperoni;
        /// <summary>
        /// 8243 + 78 = 8321.
        /// </summary>
        public const int MushroomPizza = Margherita + Mushroom;
    }

    /// <summary>The sushi bar (event restaurant 52).</summary>
    public static class Restaurant52
    {
        public const int PlateMachineId = 5100;
        public const int SashimiBoardId = 5110;
        public const int SkewerGrillId = 5120;
        public const int GreenTeaGroupId = 5130;
        public const int CreamWhiskId = 5140;
        public const int Sashimi = 9100;
        public const int Skewer = 9200;
        public const int GreenTea = 9300;
        public const int MatchaCream = 9400;
        public const int RedBean = 81;
    }
}
