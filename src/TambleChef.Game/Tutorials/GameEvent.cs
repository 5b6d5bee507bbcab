using System.Text.Json.Serialization;
using TambleChef.Engine.Json;
using TambleChef.Game.LiveOps;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Logging;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// A one-shot tutorial event bound to one message type. Its completion lasts in the save's list of
/// completed tutorials; older builds kept it in a ".gev" file, read once to carry it over.
/// </summary>
public abstract class GameEvent : IMessageHandle, IComparable<GameEvent>
{
    public const string LegacyFolder = "/GameEvent/Tutorials/";

    public int id;
    [JsonInclude]
    protected CookingMessageType messageType;
    public bool isCompleted;

    /// <summary>The authored object's name, which names its legacy file.</summary>
    [JsonIgnore]
    public string ObjectName { get; set; } = "";

    [JsonIgnore]
    public CookingMessageType MessageType
    {
        get => messageType;
        set => messageType = value;
    }

    public int CompareTo(GameEvent? other) => other is null ? 1 : id.CompareTo(other.id);

    public abstract void Reset();

    public abstract void Handle(Message message);

    public abstract void LoadFromJson();

    public void Register() => MessageManager.Instance?.AddSubcriber(messageType, this);

    public void UnRegister()
    {
        SaveToJson();
        MessageManager.Instance?.RemoveSubcriber(messageType, this);
    }

    public void SaveToJson()
    {
        var data = DataController.Instance;
        if (!isCompleted || data is null) return;
        var done = data.GetTutorialData();
        if (done.Contains(id)) return;
        done.Add(id);
        data.SaveData(true);
    }

    /// <summary>The completion steps every kind's <see cref="LoadFromJson"/> runs.</summary>
    protected void LoadCompletion()
    {
        var done = DataController.Instance?.GetTutorialData();
        if (done is null) return;
        if (done.Contains(id))
        {
            isCompleted = true;
            return;
        }
        var files = GamePorts.Files;
        string path = files.Root + LegacyFolder + ObjectName + ".gev";
        try
        {
            if (DataFileReader.ReadText(files, path, Quest.MaxFileBytes) is not { } text) return;
            var stored = (GameEvent)JsonRecords.FromJson(text, GetType());
            if (!stored.isCompleted) return;
        }
        catch (Exception e)
        {
            // An unreadable legacy file counts as not completed. Only read, never written: a damaged one is set aside,
            // so no later start reads it again.
            Log.Warning($"Cant read {path}: {e.Message}");
            if (e is not (IOException or UnauthorizedAccessException)) SetAside(files, path);
            return;
        }
        done.Add(id);
        isCompleted = true;
    }

    static void SetAside(IDataFiles files, string path)
    {
        try
        {
            DamagedCopies.SetAside(files, path);
            Log.Warning($"{path} kept as {DamagedCopies.NameOf(path, 0)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cant keep {path} aside: {e.Message}");
        }
    }
}
