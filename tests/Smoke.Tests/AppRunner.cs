using System.Diagnostics;
using System.Text;

namespace Lintora.Smoke.Tests;

/// <summary>Runs the built app as a child process (in a window under Xvfb, or headless) and captures what it printed.</summary>
internal static class AppRunner
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Lintora.dll");

    /// <summary>The backend's drawing and input demo, built beside the tests.</summary>
    public static string DemoDll => Path.Combine(AppContext.BaseDirectory, "Lintora.BackendDemo.dll");

    public sealed record Result(int ExitCode, string Output)
    {
        public override string ToString() => $"exit {ExitCode}\n{Output}";
    }

    /// <summary>The app with arguments, straight (headless runs).</summary>
    public static Result Run(TimeSpan timeout, params string[] args) =>
        Start("dotnet", [AppDll, .. args], timeout);

    /// <summary>The app in a real window on a fresh Xvfb display.</summary>
    public static Result RunInXvfb(TimeSpan timeout, params string[] args) =>
        Start("xvfb-run", ["-a", "-s", XvfbScreen, "dotnet", AppDll, .. args], timeout);

    /// <summary>The app in a real window with extra environment variables.</summary>
    public static Result RunInXvfb(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start("xvfb-run", ["-a", "-s", XvfbScreen, "dotnet", AppDll, .. args], timeout, environment);

    /// <summary>The backend demo in a real window on a fresh Xvfb display.</summary>
    public static Result RunDemoInXvfb(TimeSpan timeout, params string[] args) =>
        Start("xvfb-run", ["-a", "-s", XvfbScreen, "dotnet", DemoDll, .. args], timeout);

    /// <summary>The backend demo in a real window with extra environment variables.</summary>
    public static Result RunDemoInXvfb(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start("xvfb-run", ["-a", "-s", XvfbScreen, "dotnet", DemoDll, .. args], timeout, environment);

    /// <summary>A bash script on a fresh Xvfb display (for driving the window with xdotool).</summary>
    /// <summary>
    /// Shell lines that start a program in the background as $app and wait (0.1 s a try) for its window, leaving its
    /// id in $win; without a window they kill the program and exit 3.
    /// </summary>
    public static string StartAndFindWindow(string command, int tries) => $$"""
        {{command}} &
        app=$!
        win=""
        for i in $(seq 1 {{tries}}); do
          win=$(xdotool search --name '^Lintora$' 2>/dev/null | head -n 1)
          [ -n "$win" ] && break
          sleep 0.1
        done
        [ -n "$win" ] || { echo "no window"; kill $app; exit 3; }
        """;

    public static Result RunScriptInXvfb(string script, TimeSpan timeout)
    {
        string file = Path.Combine(Path.GetTempPath(), $"lintora-smoke-{Guid.NewGuid():N}.sh");
        File.WriteAllText(file, script);
        try { return Start("xvfb-run", ["-a", "-s", XvfbScreen, "bash", file], timeout); }
        finally { File.Delete(file); }
    }

    static Result Start(string program, string[] args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return new Result(-1, "timed out\n" + output);
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>A fresh empty folder under the temp folder.</summary>
    public static string TempFolder(string label)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"lintora-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
