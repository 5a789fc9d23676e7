using System.Diagnostics;

namespace FourAltars.Tests.Desktop;

/// <summary>Runs the real desktop program (the build beside the tests) and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>What a failed run left to go on: its exit code, its errors and the end of what it printed.</summary>
        public string Why => $"exit code {ExitCode}\nstderr:\n{Stderr}\nstdout (end):\n{(Stdout.Length > 2000 ? Stdout[^2000..] : Stdout)}";
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "FourAltars.Desktop.dll");

    /// <summary>Runs with the given display (null: none at all) and waits up to <paramref name="timeoutSeconds"/>.</summary>
    public static Result Run(string? display, int timeoutSeconds, params string[] args) => RunProgram(ProgramPath, display, timeoutSeconds, args);

    /// <summary>As <see cref="Run"/>, for a copy of the program somewhere else (it finds the assets/ folder beside it).</summary>
    public static Result RunProgram(string program, string? display, int timeoutSeconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        // Mesa's software renderer: the same pixels on every machine that has no GPU.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail($"FourAltars.Desktop {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
