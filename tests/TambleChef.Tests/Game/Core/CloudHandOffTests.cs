using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

public class CloudHandOffTests
{
    /// <summary>
    /// A hosted database whose reads complete on a worker thread itself, without posting to the main thread. Each
    /// read waits on the worker until <see cref="WaitForWorkers"/> lets it answer, so no answer lands inside a frame
    /// the test did not expect it in.
    /// </summary>
    sealed class WorkerThreadDatabase : IRealtimeDatabase
    {
        readonly object gate = new();
        readonly Dictionary<string, string> values = new();
        readonly List<Task> running = new();
        readonly List<int> completionThreads = new();
        readonly SemaphoreSlim answers = new(0);
        int held;
        volatile bool free;

        public int Reads;

        public IReadOnlyList<int> CompletionThreads
        {
            get
            {
                lock (gate) return completionThreads.ToList();
            }
        }

        public void Set(string key, string json)
        {
            lock (gate) values[key] = json;
        }

        public void Read(string childKey, Action<DbRead> done)
        {
            Interlocked.Increment(ref Reads);
            bool wait = !free;
            if (wait) lock (gate) held++;
            var task = Task.Run(() =>
            {
                if (wait) answers.Wait();
                DbRead result;
                lock (gate) result = values.TryGetValue(childKey, out var json) ? DbRead.Found(json) : DbRead.Missing;
                lock (gate) completionThreads.Add(Environment.CurrentManagedThreadId);
                done(result);
            });
            lock (gate) running.Add(task);
        }

        public void WriteRawJson(string childKey, string json) => Set(childKey, json);

        /// <summary>From now on reads answer as soon as their worker runs; the ones held answer now.</summary>
        public void AnswerFreely()
        {
            free = true;
            WaitForWorkers();
        }

        public void WaitForWorkers()
        {
            Task[] all;
            int release;
            lock (gate)
            {
                all = running.ToArray();
                release = held;
                held = 0;
            }

            if (release > 0) answers.Release(release);
            Assert.True(Task.WaitAll(all, TimeSpan.FromSeconds(10)));
        }
    }

    [Fact]
    public void Worker_thread_completions_only_publish_and_the_per_frame_step_does_the_work()
    {
        var db = new WorkerThreadDatabase();
        using var g = new CloudGame(database: db);
        int mainThread = Environment.CurrentManagedThreadId;
        g.LocalSave(s =>
        {
            s.userID = "device-guest";
            s.gold = 10;
        });
        var cloud = g.Record(s => s.gold = 5000);
        db.Set(CloudGame.Account, JsonRecords.ToJson(new DatabaseClient(CloudGame.Account, 1, cloud)));

        g.SignInFromLoginScene();
        // Social answer, then the authentication answer; its completion starts the presence read.
        for (int i = 0; i < 10 && db.Reads == 0; i++) g.Step();
        Assert.Equal(1, db.Reads);

        db.WaitForWorkers();
        Assert.True(g.Cloud.PullDataRaised);
        Assert.Equal(1, db.Reads);

        g.Game.Shell.Step();
        Assert.False(g.Cloud.PullDataRaised);
        Assert.Equal(2, db.Reads);

        db.WaitForWorkers();
        // The record is there by the time the flag is seen, and nothing has acted on it yet.
        Assert.True(g.Cloud.DataReadyRaised);
        Assert.Equal(CloudGame.Account, g.Cloud.Data.ClientID);
        Assert.Equal(5000, g.Cloud.Data.GameData!.gold);
        Assert.Equal(10, g.Data.gameData!.gold);
        Assert.False(g.Fakes.Preferences.HasKey("LOGIN_TYPE"));
        Assert.NotNull(g.Cloud.activeLoadingPanel);

        g.Game.Shell.Step();
        Assert.False(g.Cloud.DataReadyRaised);
        Assert.Equal(5000, g.Data.gameData!.gold);
        Assert.Equal(1, g.LoginType);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.DoesNotContain(mainThread, db.CompletionThreads);

        db.AnswerFreely();
        g.Settle();
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
    }
}
