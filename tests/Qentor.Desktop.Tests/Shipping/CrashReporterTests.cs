/*
 * Exercises the crash reporter inside the test process, with its exit replaced by a list that
 * collects the codes. The constructor redirects the data directory and standard error, starts the
 * log, installs the reporter and resets the runtime with a fixed clock and seed; Dispose undoes
 * this global state. Tests raise a fault through Runtime.Tick, Program.Guarded or
 * CrashReporter.Write, then look at the collected codes, the error text and the report files.
 */
using System.Collections;
using Qentor.Desktop.Output;
using Qentor.Desktop.Shipping;
using Qentor.Engine;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop.Tests.Shipping;

public sealed class CrashReporterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-crash-" + Guid.NewGuid().ToString("N"));
    private readonly List<int> exits = new();
    private readonly StringWriter stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real stream and not
    /// the writer that replaces it.
    /// </summary>
    private readonly TextWriter realStderr = Console.Error;

    public CrashReporterTests()
    {
        // The directory is set before the log starts, so that the log and the reports land under
        // the temporary folder where the tests look for them.
        UserData.SetDirectory(dir);
        Console.SetError(stderr);
        GameLog.Start();
        CrashReporter.Install();
        // A real exit would end the test run. Collecting the code also lets a test see whether an
        // exit was asked for, and how often.
        CrashReporter.Exit = exits.Add;
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Random.InitState(4242);
    }

    public void Dispose()
    {
        Runtime.Reset();
        CrashReporter.Exit = Environment.Exit;
        CrashReporter.Uninstall();
        // The log is stopped before its folder is deleted further down.
        GameLog.Stop();
        Console.SetError(realStderr);
        UserData.SetDirectory(null);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Host : MonoBehaviour
    {
        public bool ThrowInUpdate;
        public int Updates;

        protected override void Update()
        {
            // Counted before the throw, so an update that fails is counted too.
            Updates++;
            if (ThrowInUpdate)
            {
                throw new InvalidOperationException("update fault");
            }
        }
    }

    /// <summary>
    /// The first step only reaches the yield. The exception comes when the routine is resumed, and
    /// so from the engine's handling of running routines.
    /// </summary>
    private static IEnumerator FaultAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("fault in a routine");
    }

    private string SingleReport()
    {
        var reports = Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt");
        return File.ReadAllText(Assert.Single(reports));
    }

    /// <summary>
    /// Expects exactly one exit, one report and one line on standard error for the fault. The
    /// caller must have logged "before the fault" first, because the report has to carry that line;
    /// the seed 4242 comes from the constructor.
    /// </summary>
    private void AssertCrashed(string message)
    {
        Assert.Equal(new[] { CrashReporter.ExitCode }, exits);
        string report = SingleReport();
        Assert.Contains("Version: " + BuildInfo.Line, report);
        Assert.Contains("Seed: 4242", report);
        Assert.Contains("Scene: ", report);
        Assert.Contains("System.InvalidOperationException: " + message, report);
        // The log's last lines come along, up to the fault itself.
        Assert.Contains("[Info] before the fault", report);
        Assert.Contains("[Exception] System.InvalidOperationException: " + message, report);
        // One line tells the player where the report is.
        string told = Assert.Single(stderr.ToString().Split('\n'), l => l.StartsWith("qentor: crashed", StringComparison.Ordinal));
        Assert.Contains(message, told);
        Assert.EndsWith(CrashReporter.LastReport!, told.TrimEnd());
    }

    [Fact]
    public void ExceptionInAnAttributionCallbackFromAnotherThread_WritesAReport_WhenTheMainThreadRunsIt()
    {
        // With the automatic report switched off, the callback arrives only when the test's own
        // thread sends it.
        var native = new RecordingAttributionNative { ReportTrackingStartedOnInit = false };
        var before = KzAppsflyerManager.Native;
        KzAppsflyerManager.Native = native;
        Action faulty = () => throw new InvalidOperationException("fault in the tracking callback");
        KzAppsflyerManager.OnAppsflyerInit += faulty;
        try
        {
            KzAppsflyerManager.SetUserConsent(true);
            KzAppsflyerManager.Initialize();
            Log.Info("before the fault");
            var nativeThread = new Thread(native.ReportTrackingStarted);
            nativeThread.Start();
            nativeThread.Join();
            // The other thread has finished by now, yet nothing has crashed: the callback is held
            // until the main thread ticks, and the fault surfaces there.
            Assert.Empty(exits);
            Runtime.Tick();
            AssertCrashed("fault in the tracking callback");
        }
        finally
        {
            // The event and the native object are static, so a handler left behind would throw in
            // later tests as well.
            KzAppsflyerManager.OnAppsflyerInit -= faulty;
            KzAppsflyerManager.Native = before;
        }
    }

    [Theory]
    [InlineData(false, "update fault")]
    [InlineData(true, "fault in a routine")]
    public void ExceptionInAComponentsUpdateOrARoutine_IsLogged_AndTheGameGoesOn(bool routine, string message)
    {
        var host = new GameObject("host").AddComponent<Host>();
        if (routine)
        {
            host.StartCoroutine(FaultAfterAFrame());
        }
        else
        {
            host.ThrowInUpdate = true;
        }
        Runtime.Tick();
        Runtime.Tick();
        // For the throwing component the second update proves that the first fault did not disable
        // it. For the routine, two ticks are enough to pass its yield and reach the throw.
        Assert.Equal(2, host.Updates);
        Assert.Empty(exits);
        Assert.False(Directory.Exists(Path.Combine(dir, "logs")) && Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt").Length > 0);
        Assert.Contains(GameLog.Recent.Lines, l => l.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes three reports more than are kept, one minute apart from 12:00. Those of 12:00, 12:01
    /// and 12:02 must go, so the oldest left is from 12:03, which is the 120300 in its name.
    /// Ordinal order is time order here because the name starts with the timestamp.
    /// </summary>
    [Fact]
    public void Reports_AreKeptToTheLastTen()
    {
        var fault = new InvalidOperationException("old fault");
        var start = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        for (int i = 0; i < CrashReporter.ReportsKept + 3; i++)
        {
            CrashReporter.Write(fault, start.AddMinutes(i));
        }
        var kept = Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(CrashReporter.ReportsKept, kept.Length);
        Assert.StartsWith("crash-20260101-120300-", kept[0]);
    }

    [Fact]
    public void IoFaultFromTheGame_IsACrashWithAReport_WhileARefusedNamedFileIsOneLine()
    {
        Log.Info("before the fault");
        // A CommandFileException is the user's mistake: exit code 1 and a line on standard error,
        // without touching the reporter. The IOException further down takes the crash path
        // instead, though both concern files.
        int refused = Program.Guarded(() => throw new CommandFileException("--out '/x/y': Permission denied"));
        Assert.Equal(1, refused);
        Assert.Empty(exits);
        Assert.False(Directory.Exists(Path.Combine(dir, "logs")) && Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt").Length > 0);
        Assert.Contains("qentor: --out '/x/y': Permission denied", stderr.ToString());

        int crashed = Program.Guarded(() => throw new IOException("a level's mesh cache is gone"));
        Assert.Equal(CrashReporter.ExitCode, crashed);
        Assert.Equal(new[] { CrashReporter.ExitCode }, exits);
        Assert.Contains("System.IO.IOException: a level's mesh cache is gone", SingleReport());
    }
}
