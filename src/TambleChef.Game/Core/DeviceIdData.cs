namespace TambleChef.Game.Core;

/// <summary>Unique ids of the test devices ("deviceid_data").</summary>
public sealed class DeviceIdData
{
    public string[] deviceId = [];

    /// <summary>Exact, case-sensitive match; an absent id matches nothing.</summary>
    public bool CheckDeviceId(string? id)
    {
        if (id is null) return false;
        foreach (var entry in deviceId)
            if (string.Equals(entry, id, StringComparison.Ordinal)) return true;
        return false;
    }
}
