using System.Collections;
using System.CommandLine;
using Qentor.Engine;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// A deliberate fault, to see the fault paths of a shipped build from end to end: the hidden option
/// <c>--crash-test routine|handover|thread|native</c>, taken by every verb, throws a few seconds into the
/// run in an action handed over to the main thread from another thread or on another thread (both
/// crash: report and exit code 70), or in a routine, whose fault is only logged while the game goes on;
/// native kills the process with a signal from native code, as a driver's fault would (report, dump, 70).
/// </summary>
internal static class CrashTest
{
    public const double DelaySeconds = 2.0;

    public static Option<string?> Option { get; } = new("--crash-test")
    {
        Description = "Throw on purpose a few seconds in: handover or thread crash (to check crash reports), routine is logged and play goes on, native dies by a signal (report and dump).",
        Hidden = true,
        // Every verb takes it: the headless ones show the same path without a window.
        Recursive = true,
    };

    /// <summary>A fault in native code: the process dies by a signal, which the native crash guard reports.</summary>
    public const string Native = "native";

    static CrashTest() => Option.AcceptOnlyFromAmong("routine", "handover", "thread", Native);

    /// <summary>Starts the countdown to the fault named on the command line, if any.</summary>
    public static void Arm(string? kind)
    {
        if (kind is null)
        {
            return;
        }
        Log.Warning(kind == "routine"
            ? $"Crash test: an exception in a routine in {DelaySeconds} s, logged while the game goes on."
            : $"Crash test: an exception in a {kind} in {DelaySeconds} s.");
        var timer = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(DelaySeconds));
            if (kind == Native)
            {
                NativeCrashGuard.Fault();
                return;
            }
            if (kind == "thread")
            {
                // On a slow machine the first scene may not be up two seconds in; a report should name it.
                while (string.IsNullOrEmpty(SceneManager.ActiveScene.Name))
                {
                    Thread.Sleep(TimeSpan.FromSeconds(0.1));
                }
                throw new InvalidOperationException("Crash test: an exception on another thread.");
            }
            // Posted again until the process ends: a scene change or a new headless match may drop the first
            // (and a routine's fault, being only logged, leaves the process running).
            while (true)
            {
                if (kind == "routine")
                {
                    MainThread.Post(StartFaultyRoutine);
                }
                else
                {
                    MainThread.Post(() => throw new InvalidOperationException("Crash test: an exception in an action handed over to the main thread."));
                }
                Thread.Sleep(TimeSpan.FromSeconds(0.5));
            }
        })
        { IsBackground = true, Name = "crash test" };
        timer.Start();
    }

    private static void StartFaultyRoutine()
    {
        var host = new GameObject("Crash test").AddComponent<Host>();
        host.StartCoroutine(Fault());
    }

    private static IEnumerator Fault()
    {
        yield return null;
        throw new InvalidOperationException("Crash test: an exception in a routine.");
    }

    private sealed class Host : MonoBehaviour
    {
    }
}
