namespace Ricochet.Engine.Hosting;

/// <summary>Where the engine's warnings and errors go. One per host; tests read <see cref="Lines"/>.</summary>
public sealed class EngineLog
{
    private readonly List<string> _lines = [];

    /// <summary>Extra sink, e.g. the console; null keeps lines in memory only.</summary>
    public Action<string>? Sink { get; set; } = Console.Error.WriteLine;

    /// <summary>Every line logged so far.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message) => Write("info: " + message);

    public void Warn(string message) => Write("warning: " + message);

    public void Error(string message) => Write("error: " + message);

    private void Write(string line)
    {
        // Bounded so a long session that keeps warning cannot grow without end.
        if (_lines.Count < 10_000)
        {
            _lines.Add(line);
        }

        Sink?.Invoke(line);
    }
}
