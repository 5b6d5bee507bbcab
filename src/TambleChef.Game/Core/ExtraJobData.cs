/*
 * Answers extra-job questions by scanning one array in order, skipping null entries, so the first
 * match wins.
 */
namespace TambleChef.Game.Core;

/// <summary>The extra-job levels ("extrajob_data").</summary>
public sealed class ExtraJobData
{
    public ExtraJob[] ExtraJobs = [];

    /// <summary>Id answered for a chapter without extra jobs.</summary>
    public const int NoExtraJobId = 100;

    public bool IsExtraJob(int chapter, int id) => GetExtraJob(chapter, id) is not null;

    public ExtraJob? GetExtraJob(int chapter, int id)
    {
        foreach (var job in ExtraJobs)
            if (job is not null && job.chapter == chapter && job.id == id) return job;
        return null;
    }

    /// <summary>
    /// Gives 0 both for an unlisted job and for one whose reward is 0.
    /// </summary>
    public int GetRewardExtraJob(int chapter, int id) => GetExtraJob(chapter, id)?.reward ?? 0;

    /// <summary>
    /// With several jobs in a chapter, only the first in array order is answered.
    /// </summary>
    public int GetExtraJobId(int chapter)
    {
        foreach (var job in ExtraJobs)
            if (job is not null && job.chapter == chapter) return job.id;
        return NoExtraJobId;
    }
}
