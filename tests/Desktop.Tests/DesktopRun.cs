using System.Diagnostics;

namespace PaintArena.Desktop.Tests;

/// <summary>Runs the built executable (copied beside the tests) as a user would.</summary>
public static class DesktopRun
{
    /// <summary>The game the tests start: the build beside the tests, or the folder that
    /// PAINTARENA_GAME names (a published build, such as the native one .ci/run makes).</summary>
    public static string GameFolder
        => Environment.GetEnvironmentVariable("PAINTARENA_GAME") is { Length: > 0 } d ? Path.GetFullPath(d) : AppContext.BaseDirectory;

    /// <summary>How to start the game in <paramref name="folder"/>: `dotnet paintarena.dll`, or the
    /// native executable of a folder without that assembly.</summary>
    public static ProcessStartInfo StartInfo(string folder)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string assembly = Path.Combine(folder, "paintarena.dll");
        if (File.Exists(assembly))
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(assembly);
        }
        else psi.FileName = Path.Combine(folder, "paintarena");
        return psi;
    }

    public static bool HasXvfb => FindOnPath("xvfb-run") != null;

    public static string FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string LastLine => Output.TrimEnd().Split('\n').LastOrDefault()?.Trim() ?? "";
    }

    /// <summary>Runs the game with <paramref name="args"/>, under xvfb-run when <paramref name="windowed"/>.</summary>
    public static Result Run(bool windowed, int timeoutSeconds, params string[] args)
        => RunIn(null, null, windowed, timeoutSeconds, args);

    /// <summary>As above, in <paramref name="workingDirectory"/> (default: beside the tests), with
    /// <paramref name="environment"/> changes (a null value removes the variable).</summary>
    public static Result RunIn(string workingDirectory, IDictionary<string, string> environment, bool windowed, int timeoutSeconds, params string[] args)
        => RunCopy(GameFolder, workingDirectory, environment, windowed, timeoutSeconds, args);

    /// <summary>As above, for another copy of the game (<paramref name="folder"/>: the folder it is in).</summary>
    public static Result RunCopy(string folder, string workingDirectory, IDictionary<string, string> environment, bool windowed, int timeoutSeconds, params string[] args)
    {
        var psi = StartInfo(folder);
        psi.WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory;
        if (environment != null)
            foreach (var kv in environment)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        if (windowed)
        {
            string[] xvfb = { "-a", "-s", "-screen 0 1280x1024x24", psi.FileName };
            for (int i = 0; i < xvfb.Length; i++) psi.ArgumentList.Insert(i, xvfb[i]);
            psi.FileName = FindOnPath("xvfb-run")!;
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"paintarena {string.Join(' ', args)} did not finish within {timeoutSeconds} s.\n{stdout.Result}\n{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "paintarena-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
