using System.Globalization;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>--shard auto</c>: the shard a cluster's task runner gave this process. A Kubernetes Indexed
/// Job sets <c>JOB_COMPLETION_INDEX</c> (from 0) but not the count, which comes from the manifest as
/// <c>--shard auto/K</c>; a Slurm array sets <c>SLURM_ARRAY_TASK_ID</c> within
/// <c>SLURM_ARRAY_TASK_MIN</c>..<c>SLURM_ARRAY_TASK_MAX</c> and <c>SLURM_ARRAY_TASK_COUNT</c>.
/// Anything that would leave a match unplayed or played twice across the shards is an error.
/// </summary>
internal static class SimShard
{
    public const string KubernetesIndex = "JOB_COMPLETION_INDEX";
    public const string SlurmId = "SLURM_ARRAY_TASK_ID";
    public const string SlurmMin = "SLURM_ARRAY_TASK_MIN";
    public const string SlurmMax = "SLURM_ARRAY_TASK_MAX";
    public const string SlurmStep = "SLURM_ARRAY_TASK_STEP";
    public const string SlurmCount = "SLURM_ARRAY_TASK_COUNT";

    /// <summary>"I/N", "auto" or "auto/K" as (index from 1, count); null means the whole run.</summary>
    public static (int Index, int Count)? Parse(string? text, Func<string, string?> environment)
    {
        if (text is null || !(text == "auto" || text.StartsWith("auto/", StringComparison.Ordinal)))
        {
            return SimCommand.ParseShard(text);
        }
        int? given = null;
        if (text.Length > "auto".Length)
        {
            string count = text["auto/".Length..];
            given = int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k >= 1
                ? k
                : throw new ArgumentException($"--shard auto/K needs K, the number of shards, as a whole number from 1, got '{text}'.");
        }
        string? kubernetes = environment(KubernetesIndex);
        string? slurm = environment(SlurmId);
        if (kubernetes is not null && slurm is not null)
        {
            throw new ArgumentException($"--shard {text}: both {KubernetesIndex} and {SlurmId} are set, so the shard is unclear; give it as --shard I/N.");
        }
        if (kubernetes is not null)
        {
            int index = Number(KubernetesIndex, kubernetes, 0);
            if (given is not int total)
            {
                throw new ArgumentException($"--shard auto in a Kubernetes Indexed Job needs the number of shards: --shard auto/K, with K the Job's completions.");
            }
            return index < total
                ? (index + 1, total)
                : throw new ArgumentException($"--shard {text}: {KubernetesIndex} is {index}, but with {total} shards it runs from 0 to {total - 1}; K must equal the Job's completions.");
        }
        if (slurm is not null)
        {
            return Slurm(text, given, slurm, environment);
        }
        throw new ArgumentException($"--shard {text} takes the shard from a Kubernetes Indexed Job ({KubernetesIndex}) or a Slurm array ({SlurmId}), and neither is set here; give it as --shard I/N.");
    }

    private static (int, int) Slurm(string text, int? given, string id, Func<string, string?> environment)
    {
        int task = Number(SlurmId, id, int.MinValue);
        int min = Number(SlurmMin, environment(SlurmMin) ?? throw Missing(text, SlurmMin), int.MinValue);
        int count = Number(SlurmCount, environment(SlurmCount) ?? throw Missing(text, SlurmCount), 1);
        int step = environment(SlurmStep) is { } s ? Number(SlurmStep, s, 1) : 1;
        if (given is int k && k != count)
        {
            throw new ArgumentException($"--shard {text}: the Slurm array has {count} tasks ({SlurmCount}), not {k}.");
        }
        // An array given as a list (--array=1,4,9) has no even spacing: a task's place in it is unknown.
        bool even = environment(SlurmMax) is not { } max || (long)Number(SlurmMax, max, int.MinValue) - min == (long)(count - 1) * step;
        long offset = (long)task - min;
        if (!even || offset < 0 || offset % step != 0 || offset / step >= count)
        {
            throw new ArgumentException($"--shard {text}: the Slurm array is not an even range (task {task}, from {min} in steps of {step}, {count} tasks); run it as --array=0-{count - 1} or give --shard I/N.");
        }
        return ((int)(offset / step) + 1, count);
    }

    private static ArgumentException Missing(string text, string variable)
        => new($"--shard {text}: {SlurmId} is set but {variable} is not; give the shard as --shard I/N.");

    private static int Number(string variable, string value, int least)
        => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= least
            ? n
            : throw new ArgumentException($"--shard auto: {variable} is '{Terminal.Escape(value)}', which is no {(least == 0 ? "index from 0" : least == 1 ? "count from 1" : "whole number")}.");
}
