/*
 * Joins four purchase values, stored as given, to the facts handed to the base class; the shorter
 * constructor reads the current facts and chains to the longer one.
 */
namespace TambleChef.Game.Core;

/// <summary>A purchase record: product id, "iapsuccess" or "iapfailed", failure code, and price text.</summary>
public class IapTracking : DeviceInfoTracking
{
    public string name = "";
    public string value = "";
    public int num;
    public string numstr = "";

    public IapTracking(string name, string value, int num, string numstr)
        : this(TrackingFactsSource.Current(), name, value, num, numstr)
    {
    }

    public IapTracking(TrackingFacts facts, string name, string value, int num, string numstr)
        : base(facts)
    {
        this.name = name;
        this.value = value;
        this.num = num;
        this.numstr = numstr;
        // Takes the same facts object as the base constructor.
        ApplyAccountIds(facts);
    }
}
