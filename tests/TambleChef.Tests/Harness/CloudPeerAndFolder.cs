namespace TambleChef.Tests.Harness;

/// <summary>
/// Tests of a player on the cloud's stand-in: the peer, the token file that reaches it, and the player's data folder
/// (<see cref="NewFolder"/>), all started before each test and gone after it.
/// </summary>
public abstract class CloudPeerAndFolder : IAsyncLifetime
{
    protected CloudPeer peer = null!;
    protected string folder = null!;
    protected string tokenFile = null!;

    /// <summary>The player's data folder; an empty one, as of a new install, unless a test class lays down its own.</summary>
    protected virtual string NewFolder() => Directory.CreateTempSubdirectory("tamblechef-cloud-").FullName;

    public async Task InitializeAsync()
    {
        peer = await CloudPeer.StartAsync();
        folder = NewFolder();
        tokenFile = CloudPeer.NewTokenFile();
    }

    public async Task DisposeAsync()
    {
        await peer.DisposeAsync();
        foreach (var dir in new[] { folder, Path.GetDirectoryName(tokenFile)! })
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
