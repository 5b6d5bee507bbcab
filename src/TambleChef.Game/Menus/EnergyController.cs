using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The energy bar of the main menu: the units, the refill countdown or the unlimited time, the buy button,
/// the units regained while the app was closed, and the 1-s tick that regains one unit every 1800 s.
/// </summary>
public sealed class EnergyController : Behaviour
{
    public const int MAX_ENERGY = 5;
    public const int ENERGY_REPLENISH_TIME = 1800;

    public Text? energyCount;
    public Text? timeCountDown;
    public EnergyPanelController? buyEnergyPanelTemplate;
    public Image? energyIcon;
    public Sprite?[] imageEneryIcons = [];
    public GameObject? energyPropTemplate;
    public GameObject? unlimitedEnergyPropTemplate;
    public Transform? cameraCanvas;
    public GameObject? buyEnergyBtn;
    public MainMenuController? mainMenuController;
    public int currentEnergy;

    /// <summary>The tick's own copy of the period start, moved only by a gain.</summary>
    double replenishStamp;

    static DataController Data => DataController.Instance!;

    static double Now => DataController.ConvertToUnixTime(Time.UtcNow);

    protected override void Start()
    {
        if (MainMenuController.LoadedData is not { } data) return;
        // A clock set back gives no negative gain: energy the player holds is never taken away.
        int gain = Math.Max(0, CalculateGainEnergy());
        if (gain > 0) data.Energy = data.Energy + gain;
        int units = data.Energy;
        SetCount(units);
        currentEnergy = units;
        buyEnergyBtn?.SetActive(units == 0 && data.GetUnlimitedEnergyTime() <= 0);
        StopAllRoutines();
        StartRoutine(ReplenishEnergy());
    }

    public static int CalculateGainEnergy() =>
        (int)Math.Min(Math.Truncate((Now - Data.EnergyTimeStamp) / ENERGY_REPLENISH_TIME), MAX_ENERGY);

    public static int CalculateTimePassUnlimitedEnergy() =>
        (int)Math.Max(0, Math.Truncate(Now - Data.UnlimitedEnergyTimeStamp));

    public IEnumerator ReplenishEnergy()
    {
        var data = Data;
        replenishStamp = data.EnergyTimeStamp;
        while (true)
        {
            int passed = CalculateTimePassUnlimitedEnergy();
            data.UnlimitedEnergyDuration = data.GetUnlimitedEnergyTime() - passed;
            int unlimited = data.GetUnlimitedEnergyTime();
            SetIcon(unlimited >= 1 ? 1 : 0);
            energyCount?.GameObject.SetActive(unlimited < 1);
            if (unlimited > 0)
            {
                // Only the whole seconds counted are taken off the stamp, so the fractions left over at each tick
                // still count at the next one; a stamp ahead of the clock (clock set back) starts again from now.
                double stamp = data.UnlimitedEnergyTimeStamp + passed;
                data.UnlimitedEnergyTimeStamp = stamp > Now ? Now : stamp;
                SetCountdown(unlimited);
            }

            double e = Now - replenishStamp;
            if (e < -ENERGY_REPLENISH_TIME)
            {
                // The clock reads far behind the period's start: the stamp stays, so setting the clock back and
                // forward again gives no energy.
                e = 0;
            }
            else if (e >= ENERGY_REPLENISH_TIME)
            {
                replenishStamp = Now;
                data.Energy = data.Energy + 1;
                currentEnergy = data.Energy;
                if (unlimited < 1)
                {
                    buyEnergyBtn?.SetActive(data.Energy == 0);
                    SetCount(data.Energy);
                }
            }

            if (unlimited < 1 && data.Energy != currentEnergy)
            {
                // Units the tick did not count (a cloud merge, a purchase elsewhere) show at the next tick.
                currentEnergy = data.Energy;
                buyEnergyBtn?.SetActive(currentEnergy == 0);
                SetCount(currentEnergy);
            }

            if (unlimited < 1)
            {
                if (data.Energy < MAX_ENERGY)
                {
                    int s = (int)Math.Truncate(ENERGY_REPLENISH_TIME - e);
                    SetCountdown(s < 1 ? 0 : s);
                }
                else
                {
                    SetIcon(0);
                    if (timeCountDown is not null) LocalizedText.Set(timeCountDown, "energy_full");
                }
            }
            yield return Wait.RealSeconds(1f);
        }
    }

    void SetCountdown(int seconds)
    {
        if (timeCountDown is not null)
            timeCountDown.Value = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    void SetCount(int units)
    {
        if (energyCount is not null) energyCount.Value = units.ToString(CultureInfo.InvariantCulture);
    }

    void SetIcon(int index)
    {
        if (energyIcon is not null && index < imageEneryIcons.Length) energyIcon.Sprite = imageEneryIcons[index];
    }

    public void OpenBuyEnergyPanel()
    {
        if (buyEnergyPanelTemplate is not null)
            EnergyPanelController.Spawn(buyEnergyPanelTemplate, cameraCanvas ?? Transform, PlayIncreaseEnergyEffect);
        (mainMenuController ?? FindObjectOfType<MainMenuController>())?.setIndexTab(5);
    }

    public void PlayIncreaseEnergyEffect()
    {
        int units = Data.Energy;
        SetCount(units);
        int gained = units - currentEnergy;
        currentEnergy = units;
        buyEnergyBtn?.SetActive(units == 0);
        for (int i = 0; i < gained; i++)
            Fly(energyPropTemplate, -0.1f, 0.5f + 0.06f * i, 0.25f + 0.06f * i, "energy" + i + Time.GameTime, null);
    }

    /// <summary>Unlimited-energy fly-ins played in this visit.</summary>
    public int unlimitedEffects;

    public void PlayUnlimitedEnergyEffect()
    {
        unlimitedEffects++;
        buyEnergyBtn?.SetActive(false);
        Fly(unlimitedEnergyPropTemplate, -1f, 0.5f, 0.5f, "energy" + Time.GameTime, () =>
        {
            var data = Data;
            StopAllRoutines();
            data.UnlimitedEnergyTimeStamp = Now;
            data.UnlimitedEnergyDuration = data.GetUnlimitedEnergyTime() - CalculateTimePassUnlimitedEnergy();
            bool remains = data.GetUnlimitedEnergyTime() > 0;
            SetIcon(remains ? 1 : 0);
            if (remains) StartRoutine(ReplenishEnergy());
            energyCount?.GameObject.SetActive(!remains);
        });
    }

    void Fly(GameObject? template, float z, float firstLeg, float secondLeg, string key, Action? arrived)
    {
        var parent = cameraCanvas ?? Transform;
        var prop = template is null ? null : Instantiate(template, parent);
        var from = parent.Position + new Vector3(0, 0, z);
        if (prop is not null) prop.Transform.Position = from;
        var offset = from + new Vector3(Rng.Range(-1.5f, 1.5f), Rng.Range(-1.5f, 1.5f), 0);
        var to = energyIcon?.Transform.Position ?? from;
        Tweens.Vector(key, from, offset, firstLeg, Ease.OutQuint, p => Place(prop, p), () =>
            Tweens.Vector(key + "b", offset, to, secondLeg, Ease.InQuad, p => Place(prop, p), () =>
            {
                arrived?.Invoke();
                if (prop is not null) Destroy(prop);
            }), owner: this);
    }

    static void Place(GameObject? prop, Vector3 position)
    {
        if (prop is not null && prop.IsAlive) prop.Transform.Position = position;
    }
}
