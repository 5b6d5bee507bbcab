using TambleChef.Engine;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The two support mail links: the settings' contact button and the feedback panel.</summary>
public static class SupportMail
{
    public const string ContactSubject = "Zuroruv%20Pelmora%20Feedback_id__t";
    public const string FeedbackSubject = "Zuroruv%20Pelmora%20Feedback_id_";
    public const string Body = "Here%20is%20some%20thoughts";

    static int Segment => PlayerClassifyController.Instance?.GetPlayerClassifyLevel() ?? 0;

    // The ids come from files a player can edit: escaped, whatever they hold stays text of the subject.
    static string UserId => Escaped(DataController.Instance?.gameData?.userID);

    static string Escaped(string? text) => Uri.EscapeDataString(text ?? "");

    /// <summary>Segment, user id, device id, model and version, each after an underscore.</summary>
    public static string ContactLink(string address) =>
        "mailto:" + address + "?subject=" + ContactSubject + Segment + "_" + UserId + "_" + Escaped(Device.UniqueId) + "_" + Escaped(Device.Model) + "_" +
        Escaped(Device.AppVersion) + "&body=" + Body;

    /// <summary>"t", segment, user id and device id with no separators.</summary>
    public static string FeedbackLink(string address) =>
        "mailto:" + address + "?subject=" + FeedbackSubject + "t" + Segment + UserId + Escaped(Device.UniqueId) + "&body=" + Body;

    /// <summary>Opens the link; with no support address configured there is nobody to write to, so nothing opens.</summary>
    public static void Open(string address, string link)
    {
        if (string.IsNullOrWhiteSpace(address)) return;
        Device.OpenUrl(link);
    }
}
