using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Prover.Tests;

/// <summary>The tiny arenas the prover is tried on, a proof folder of their own, and a way to run the verb on them.</summary>
public abstract class ProverHarness : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ricochet-prove-" + Guid.NewGuid().ToString("N"));

    /// <summary>The content folder the proofs go under.</summary>
    internal string Folder => _folder;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// One throw. A long inner wall hides the walker from the hero and leaves a gap on the right only; no straight line
    /// through the gap meets the walker, so the throw must go off the right wall and back through the gap.
    /// </summary>
    internal static TinyArena BankShot(bool gapClosed = false) =>
        new TinyArena(5f, 6f, new Vector3(-3f, -4.2f, -4f), chakramLimit: -1f)
            .Wall(gapClosed ? new Vector3(0f, -4f, 0f) : new Vector3(-2f, -4f, 0f), new Vector3(gapClosed ? 10f : 6f, 2f, 0.5f), "FloorIn")
            .Walker(-3f, 3f);

    /// <summary>The walker is walled in on every side; nothing reaches him.</summary>
    internal static TinyArena SealedRoom() =>
        new TinyArena(5f, 6f, new Vector3(0f, -4.2f, -4f), chakramLimit: 0f)
            .Wall(new Vector3(0f, -4f, 1.5f), new Vector3(4f, 2f, 1f), "FloorIn")
            .Wall(new Vector3(0f, -4f, 4.5f), new Vector3(4f, 2f, 1f), "FloorIn")
            .Wall(new Vector3(-1.5f, -4f, 3f), new Vector3(1f, 2f, 2f), "FloorIn")
            .Wall(new Vector3(1.5f, -4f, 3f), new Vector3(1f, 2f, 2f), "FloorIn")
            .Walker(0f, 3f);

    /// <summary>A band any level sits in.</summary>
    internal static readonly DifficultyBand Loose = new(1.0, NaiveWins: false);

    /// <summary>One throw; the walker stands in the open straight ahead of the hero.</summary>
    internal static TinyArena OpenField() =>
        new TinyArena(5f, 6f, new Vector3(0f, -4.2f, -4f), chakramLimit: -1f).Walker(0f, 3f);

    internal static readonly ProveOptions Quick = new() { Samples = 20, FollowUps = 0 };

    internal (int Code, string Output, string Errors) Prove(IReadOnlyList<SceneEntry> buildList, ProveOptions options, Func<int, DifficultyBand?>? band = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ProveRun.Execute(options, buildList, _folder, band ?? (_ => Loose), output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
