using System.Diagnostics;
using System.Text;

namespace Hush.Backend.Tests;

/// <summary>Runs a program of the build (or a browser) as a process of its own, with a bound on its time.</summary>
public static class Processes
{
    public static string BuiltDll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    /// <summary>The first directory of PATH holding <paramref name="program"/>, or null.</summary>
    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    public static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>Runs to the end; its exit code and everything it wrote. Killed, and reported so, past the bound.</summary>
    public static async Task<(int Exit, string Output)> RunAsync(ProcessStartInfo start, TimeSpan bound)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var read = Task.WhenAll(Pump(process.StandardOutput, output), Pump(process.StandardError, output));
        using var cancel = new CancellationTokenSource(bound);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            await read;
            return (-1, "(killed after " + bound.TotalSeconds + " s)\n" + output);
        }

        await read;
        return (process.ExitCode, output.ToString());
    }

    private static async Task Pump(StreamReader reader, StringBuilder into)
    {
        while (await reader.ReadLineAsync() is { } line)
        {
            lock (into)
            {
                into.AppendLine(line);
            }
        }
    }
}
