using System.Diagnostics;

namespace Delvehold.Engine.Desktop.Tests;

/// <summary>Starts the real executable, as a player would, from the test's output folder.</summary>
internal static class AppRunner
{
    public static Process Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game; <paramref name="environment"/> sets (or, with a null value, removes) one variable.</summary>
    public static Process Start((string Name, string? Value)? environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Delvehold.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        if (environment is { } variable)
        {
            info.Environment[variable.Name] = variable.Value;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(info)!;
    }

    public static AppResult Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game to its end and collects what it printed; kills it after <paramref name="timeout"/>.</summary>
    public static AppResult Run(TimeSpan timeout, (string, string?)? environment, string[] args)
    {
        using var process = Start(environment, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Delvehold {string.Join(' ', args)} did not finish in {timeout}");
        }
        return new AppResult(process.ExitCode, output.Result, error.Result);
    }
}
