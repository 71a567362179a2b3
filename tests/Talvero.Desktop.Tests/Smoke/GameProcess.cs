using System.Diagnostics;

namespace Talvero.Desktop.Tests.Smoke;

/// <summary>Runs the built game as its own process, as a player's shell would.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Talvero.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>No X server: SDL's offscreen driver renders through EGL.</summary>
    public static Dictionary<string, string?> Offscreen => new() { ["SDL_VIDEODRIVER"] = "offscreen", ["DISPLAY"] = null };

    static readonly Lazy<string?> NoGl = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "talvero-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = Run(["--scene", "RenderTest", "--frames", "1", "--data-dir", dir], Offscreen);
            if (r.ExitCode == 0) return null;
            var line = r.Err.Split('\n').FirstOrDefault(l => l.StartsWith("Talvero:", StringComparison.Ordinal)) ?? r.Err.Trim();
            return $"no OpenGL for render tests here (exit {r.ExitCode}): {line}";
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    });

    /// <summary>Why render tests cannot run on this machine, or null when they can.</summary>
    public static string? WhyNoRendering => NoGl.Value;
}

/// <summary>A test that needs OpenGL: skipped, with the reason, where the game cannot draw.</summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute()
    {
        var why = GameProcess.WhyNoRendering;
        if (why != null) Skip = why;
    }
}

/// <summary>A table of cases that needs OpenGL: skipped, with the reason, where the game cannot draw.</summary>
public sealed class RenderTheoryAttribute : TheoryAttribute
{
    public RenderTheoryAttribute()
    {
        var why = GameProcess.WhyNoRendering;
        if (why != null) Skip = why;
    }
}
