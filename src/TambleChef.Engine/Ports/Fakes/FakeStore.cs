using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>The scripted store for tests, with nothing on sale until a test adds products; it connects when the game initialises it.</summary>
public sealed class FakeStore : ScriptedStore
{
    /// <param name="files">When given, unconfirmed purchases are kept there and come back in a store made on the same files.</param>
    public FakeStore(MainThreadQueue queue, bool initialized = false, IDataFiles? files = null)
        : base(queue, files: files)
    {
        if (initialized) Initialize();
    }

    /// <summary>Adds a product priced in dollars, its price text "$" and the price.</summary>
    public StoreProduct Sell(string productId, decimal price, string currency = "USD")
    {
        var product = new StoreProduct(productId, productId + " title", productId + " description",
            "$" + price.ToString(System.Globalization.CultureInfo.InvariantCulture), price, currency);
        AddProduct(product);
        return product;
    }
}
