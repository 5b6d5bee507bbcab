/*
 * Start reads the stored purchase total and granted key count, and VersionText turns them into the
 * label's text; later changes to either don't reach the label by themselves.
 */
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>The version label: "Ver " and the app's version, with a suffix for the player's spending class.</summary>
public sealed class EnableVersionApp : Behaviour
{
    public const string PurchasesKey = "user_iap_value";

    public Text? txtVersion;

    public static string VersionText(string version, float purchases, int keysGranted)
    {
        string suffix;
        if (purchases == 0f)
        {
            // Keys matter only at zero purchases: 24 gives "_n", 25 and 80 give "_n1", 81 gives
            // "_n2".
            suffix = keysGranted <= 24 ? "_n" : keysGranted <= 80 ? "_n1" : "_n2";
        }
        else if (purchases < 8.99f)
        {
            suffix = "_p";
        }
        else if (purchases > 8.99f)
        {
            suffix = "_sp";
        }
        else
        {
            // Reached when purchases equal 8.99f exactly, leaving the version bare.
            suffix = "";
        }

        return "Ver " + version + suffix;
    }

    protected override void Start()
    {
        if (txtVersion is null)
        {
            return;
        }

        var data = DataController.Instance;
        // Missing game data counts as 0 keys, so zero purchases then give "_n".
        var keys = data?.gameData is null ? 0 : data.GetTotalKeyGranted();
        txtVersion.Value = VersionText(Device.AppVersion, Prefs.GetFloat(PurchasesKey, 0f), keys);
    }
}
