/*
 * Starts LocalDevice over two temporary folders and checks that an id is made once for each,
 * stored in its file and read back later.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Tests.Engine.Ports;

public class LocalDeviceTests
{
    [Fact]
    public void A_new_device_makes_an_id_of_32_hex_digits_keeps_it_for_the_next_start_and_another_device_makes_another()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        // Each call builds a new device, so a second call on the same path stands for the next
        // start.
        LocalDevice Start(string path) => new(new LocalFiles(path), TimeProvider.System, new LocalPortSettings { DataFolder = path });

        var id = Start(folder.Path).UniqueId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder.Path, LocalDevice.DeviceIdFile)));
        Assert.Equal(id, Start(folder.Path).UniqueId);
        Assert.NotEqual(id, Start(other.Path).UniqueId);
    }
}
