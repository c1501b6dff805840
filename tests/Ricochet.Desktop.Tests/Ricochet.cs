using System.Diagnostics;
using Ricochet.Engine.Content;

namespace Ricochet.Desktop.Tests;

/// <summary>Runs the program: in this process through its entry (fast), or as a process of its own (environment, working folder).</summary>
internal static class Ricochet
{
    /// <summary>The program's entry with these arguments; what it wrote to each stream.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Cli.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The built program (<paramref name="program"/>, by default the copy beside the tests) run as a process from
    /// <paramref name="workingDir"/>, with <paramref name="environment"/> set (null removes a variable).
    /// </summary>
    public static (int Code, string Out, string Err) Process(string workingDir, IReadOnlyDictionary<string, string?> environment,
        string[] args, string? program = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program ?? Path.Combine(AppContext.BaseDirectory, "ricochet.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove(ContentFolder.EnvironmentVariable);
        foreach ((string name, string? value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using Process process = System.Diagnostics.Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException($"ricochet {string.Join(' ', args)} did not end");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Copies the built program with its shipped content into <paramref name="folder"/>, outside the source tree, the
    /// way an installed copy sits; returns the program's path.
    /// </summary>
    public static string Install(string folder)
    {
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.EnumerateFiles(from))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith("ricochet.", StringComparison.Ordinal) || name is "Ricochet.Engine.dll" or "Ricochet.Game.dll"
                or "Jitter2.dll" or "Raylib-cs.dll" or "System.CommandLine.dll")
            {
                Copy(file, Path.Combine(folder, name));
            }
        }

        foreach (string file in Directory.EnumerateFiles(Path.Combine(from, "content"), "*", SearchOption.AllDirectories))
        {
            Copy(file, Path.Combine(folder, Path.GetRelativePath(from, file)));
        }

        return Path.Combine(folder, "ricochet.dll");
    }

    /// <summary>A copy of the shipped content folder in <paramref name="folder"/>.</summary>
    public static string CopyContent(string folder)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            Copy(file, Path.Combine(folder, Path.GetRelativePath(shipped, file)));
        }

        return folder;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }
}

/// <summary>A temporary folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ricochet-{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A folder still held open stays behind in the temporary folder; nothing depends on it.
        }
    }
}
