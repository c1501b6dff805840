/*
 * Prints the placement and parent of a few named objects after three frames of the first level,
 * loaded from a content folder at a fixed path.
 */
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Xunit.Abstractions;

namespace Ricochet.Game.Tests.Levels;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Where()
    {
        ContentLibrary lib = GameScenes.LoadContent("/tmp/lv/gcontent");
        // Stops here with the content errors, before a scene is built from them.
        lib.ThrowIfErrors();
        var h = new HeadlessHost(new GameHostOptions { Store = new MemoryProgressStore(), Log = new EngineLog { Sink = null } });
        h.Open(lib.BuildList, 0);
        h.Run(3);
        foreach (string n in new[] { "W4", "W4/Model/Body/ArmL", "W4/Model/Body/ArmL/Grip", "W8", "W8/Barrel", "W2/Model/Body/ArmR/Grip" })
        {
            GameObject? go = h.World.Find(n.Split('/')[0]);
            Transform t = go!.Transform;
            // The root is found by the first segment and the rest is looked up below it:
            // "W8/Barrel" finds W8, then "Barrel" under it.
            if (n.Contains('/')) t = t.Find(n[(n.IndexOf('/') + 1)..])!;
            output.WriteLine($"{n}: pos {t.Position} local {t.LocalPosition} rot {t.LocalRotation} parent {t.Parent?.GameObject.Name}");
        }
    }
}
