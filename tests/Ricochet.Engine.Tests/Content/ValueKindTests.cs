/*
 * Loads scenes from JSON and checks that component fields, object settings and host settings end
 * up with the written values. The large Objects constant feeds two tests: one compares each value
 * after a single load, the other changes loaded values and reloads to show that nothing is shared
 * between builds. Crate and Animation supply the template and the controller that Objects names,
 * and FakeAssets answers for clips and materials. The remaining tests use small scenes of their
 * own for project settings and for a line's points.
 */
using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Content;

public sealed class ValueKindTests
{
    /// <summary>
    /// The controller has no name in its JSON; the tests add it as animations/Door.json and expect
    /// the name "Door".
    /// </summary>
    private const string Animation = """
        { "parameters": { "Open": false }, "clips": { "Still": {} }, "states": [ { "name": "Idle", "clip": "Still" } ] }
        """;

    /// <summary>
    /// Has a Pacer so that one template can fill both a GameObject field and a Pacer field.
    /// </summary>
    private const string Crate = """
        { "name": "Crate", "tag": "Enemy", "components": [ { "type": "Pacer", "speed": 4 } ] }
        """;

    // One object holding a field of every kind, next to the objects its references name.
    private const string Objects = """
        {
          "name": "Arena", "tag": "Floor", "layer": "WalkerArmour", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "children": [
            { "name": "Post", "components": [ { "type": "Pacer", "speed": 1.5 } ] },
            { "name": "Hidden", "active": false, "layer": 17 },
            {
              "name": "Keeper",
              "components": [
                {
                  "type": "AllKinds",
                  // private field of the script
                  "speed": 2.5,
                  "count": -3, "once": true, "label": "hello", "precise": 0.125, "big": 9000000000, "small": 255,
                  "mood": "Angry", "sides": ["Left", "Top"],
                  "flat": [1, 2], "offset": [1, 2, 3], "hexColour": "#ff800040", "turn": [0, 90, 0], "tint": [0.5, 0.25, 1],
                  "byName": ["DeadRobot", "Default"], "byNumber": [22, 3], "rawMask": 6,
                  "weights": [0.5, 1.5], "points": [[0, 0, 1], [0, 1, 0]],
                  "other": { "ref": "Arena/Post" },
                  "otherTransform": { "ref": "Arena/Post" },
                  "inferred": { "ref": "Arena/Post" },
                  "named": { "ref": "../Post", "component": "Pacer" },
                  "self": { "ref": "." },
                  "sibling": { "ref": "../Hidden" },
                  "prefab": { "template": "Crate" },
                  "prefabPacer": { "template": "Crate" },
                  "clip": { "clip": "Hit" },
                  "material": { "material": "Steel" },
                  "wave": { "count": 3, "spawn": { "ref": "Arena/Hidden" } },
                  "span": { "min": -1, "max": 1 },
                  "waves": [ { "count": 1 }, { "count": 2, "spawn": { "template": "Crate" } } ],
                  "others": [ { "ref": "Arena/Post" }, null, { "ref": "Arena" } ],
                  "maybe": null,
                  "controller": "Door",
                  "anyObject": { "ref": "Arena/Post" },
                  "anyComponent": { "ref": "Arena/Post", "component": "Pacer" }
                },
                { "type": "Animator", "Controller": "Door", "Speed": 2, "Enabled": false }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void SceneWithEveryValueKind_LoadsAndFieldsHoldTheValues()
    {
        // Kept in a variable because the clip and material checks compare against the very
        // instances it holds.
        var assets = new FakeAssets();
        HeadlessHost h = ContentFixture.Open(ContentFixture.Scene(Objects)
            .With("templates/Crate.json", Crate)
            .With("animations/Door.json", Animation), assets);

        GameObject arena = ContentFixture.At(h, "Arena");
        GameObject post = ContentFixture.At(h, "Arena/Post");
        GameObject hidden = ContentFixture.At(h, "Arena/Hidden");
        GameObject holder = ContentFixture.At(h, "Arena/Keeper");
        // The component under test sits on Arena/Keeper, so its relative paths start from that
        // object.
        AllKinds e = holder.GetComponent<AllKinds>()!;

        // The object's own settings.
        Assert.Equal(("Floor", 22), (arena.Tag, arena.Layer));
        Assert.Equal(new Vector3(1, 2, 3), arena.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), arena.Transform.LocalScale);
        // The dot product of two unit quaternions is 1 when they are equal, so this accepts
        // rounding in the conversion from degrees.
        Assert.True(Quaternion.Dot(VectorMath.Euler(0, 90, 0), arena.Transform.LocalRotation) > 0.9999f);
        Assert.False(hidden.ActiveSelf);
        // Written as the number 17, whereas Arena's layer is written by name and becomes 22.
        Assert.Equal(17, hidden.Layer);

        // Plain values.
        Assert.Equal(2.5f, e.Speed);
        // 9000000000 is too large for an int and 255 is the highest byte, so these two show that
        // numbers are read at the width of their field.
        Assert.Equal((-3, true, "hello", 0.125, 9_000_000_000L, (byte)255), (e.count, e.once, e.label, e.precise, e.big, e.small));
        Assert.Equal(Mood.Angry, e.mood);
        // The array of names is combined into one flags value.
        Assert.Equal(Sides.Left | Sides.Top, e.sides);
        Assert.Equal(new Vector2(1, 2), e.flat);
        Assert.Equal(new Vector3(1, 2, 3), e.offset);
        // The digits are read in pairs as red, green, blue and alpha: ff is 255, 80 is 128, 00 is
        // 0 and 40 is 64, each divided by 255.
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 64 / 255f), e.hexColour);
        Assert.True(Quaternion.Dot(VectorMath.Euler(0, 90, 0), e.turn) > 0.9999f);
        // The tint lists three numbers, and the missing alpha becomes 1.
        Assert.Equal((0.5f, 0.25f, 1f, 1f), (e.tint.R, e.tint.G, e.tint.B, e.tint.A));
        // Names become layer numbers and then bits: DeadRobot is layer 17 and Default is layer 0,
        // giving 131072 + 1.
        Assert.Equal((1 << 17) | 1, e.byName.Value);
        // Numbers inside an array are layer numbers, so 22 and 3 set bits 22 and 3.
        Assert.Equal((1 << 22) | (1 << 3), e.byNumber.Value);
        // A bare number is the mask itself, not a layer: 6 sets bits 1 and 2.
        Assert.Equal(6, e.rawMask.Value);
        Assert.Equal([0.5f, 1.5f], e.weights!);
        Assert.Equal([Vector3.UnitZ, Vector3.UnitY], e.points);
        Assert.Null(e.maybe);

        // References into the scene.
        Assert.Same(post, e.other);
        // The same kind of path fills a Transform field with the object's transform, and a Pacer
        // field with its Pacer.
        Assert.Same(post.Transform, e.otherTransform);
        Assert.Same(post.GetComponent<Pacer>(), e.inferred);
        // Here the JSON names the component, and "../Post" climbs from Keeper to Arena before
        // going down to Post.
        Assert.Same(post.GetComponent<Pacer>(), e.named);
        // "." is the object that carries the component.
        Assert.Same(holder, e.self);
        Assert.Same(hidden.Transform, e.sibling);
        // The null entry keeps its place, so the list still has three items in written order.
        Assert.Equal(new GameObject?[] { post, null, arena }, e.others!);
        Assert.Same(post, e.anyObject);
        // Same path as anyObject; the "component" entry is what selects the Pacer instead of the
        // object.
        Assert.Same(post.GetComponent<Pacer>(), e.anyComponent);

        // Templates as values: one detached copy per load, shared by every field that names it.
        Assert.NotNull(e.prefab);
        Assert.Null(e.prefab.World);
        Assert.Equal(("Crate", "Enemy"), (e.prefab.Name, e.prefab.Tag));
        // The component is taken from the same copy that prefab holds, not from a second one.
        Assert.Same(e.prefab.GetComponent<Pacer>(), e.prefabPacer);
        Assert.Equal(4f, e.prefabPacer!.speed);
        Assert.Same(e.prefab, e.waves![1].spawn);

        // Assets through the resolver, plain objects and structs.
        Assert.Same(assets.Hit, e.clip);
        Assert.Same(assets.Steel, e.material);
        Assert.Equal(3, e.wave!.count);
        // References inside a nested object resolve like those directly on the component.
        Assert.Same(hidden, e.wave.spawn);
        Assert.Equal((-1f, 1f), (e.span.min, e.span.max));
        Assert.Equal([1, 2], e.waves.Select(w => w.count));

        // Engine components bind their properties; controllers come by name.
        Animator animator = holder.GetComponent<Animator>()!;
        // The JSON keys here are property names such as "Speed", and the controller is given by
        // its file's name alone.
        Assert.Equal(("Door", 2f, false), (animator.Controller!.Name, animator.Speed, animator.Enabled));
        Assert.Same(animator.Controller, e.controller);
    }

    /// <summary>
    /// Guards against values parsed once and handed to more than one build: a script that changes
    /// its own array or nested object must not alter the next load.
    /// </summary>
    [Fact]
    public void EachLoad_BuildsFreshObjectsAndValues()
    {
        var library = ContentFixture.Load(ContentFixture.Scene(Objects)
            .With("templates/Crate.json", Crate)
            .With("animations/Door.json", Animation), new FakeAssets());
        Assert.Empty(library.Errors);
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        h.Open(library.BuildList, 0);
        AllKinds first = h.World.FindFirst<AllKinds>()!;
        // One array element and one field of a nested object are changed, as both are reference
        // types that a shallow copy would share.
        first.weights![0] = 99f;
        first.wave!.count = 99;

        // The scene is rebuilt from the same library without reading the content again, so the
        // original numbers can only come from unshared data.
        h.Host.Scenes.Reload();
        h.Step();

        AllKinds second = h.World.FindFirst<AllKinds>()!;
        Assert.NotSame(first, second);
        Assert.Equal(0.5f, second.weights![0]);
        Assert.Equal(3, second.wave!.count);
        // The detached template copy is also made anew, so it is shared within a load but not
        // across loads.
        Assert.NotSame(first.prefab, second.prefab);
    }

    [Fact]
    public void BuildingAScene_AppliesTheProjectSettingsToTheHost()
    {
        var library = ContentFixture.Load(ContentFixture.Scene("""{ "name": "A" }"""));
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        h.Open(library.BuildList, 0);

        // Compares as sets, so the order of the tags does not matter.
        Assert.True(h.Host.DeclaredTags.SetEquals(["Untagged", "Enemy", "Floor"]));
        // Layer 5 has no name in the project and reads as an empty string, not null.
        Assert.Equal(("Default", "DeadRobot", "WalkerArmour", ""), (h.Host.LayerNames[0], h.Host.LayerNames[17], h.Host.LayerNames[22], h.Host.LayerNames[5]));
        Assert.Equal(0.01f, h.Host.Clock.FixedStep);
        Assert.Equal(new Vector3(0, -20, 0), h.Host.Physics.Gravity);
        // Only the pair 22 and 17 is switched off among those checked; each of the two layers
        // still collides with another or with itself.
        Assert.False(h.Host.Physics.GetLayerCollision(22, 17));
        Assert.True(h.Host.Physics.GetLayerCollision(17, 17));
        Assert.True(h.Host.Physics.GetLayerCollision(0, 22));
    }

    [Fact]
    public void ALineGetsItsPointsFromContent_AndEachSpawnedCopyKeepsItsOwn()
    {
        HeadlessHost h = ContentFixture.Open(ContentFixture.Scene(
            """{ "name": "Guide", "components": [ { "type": "LineRenderer", "Positions": [[0, 0, 0.5], [0, 0, 4], [1, 0, 4]], "UseWorldSpace": false } ] }"""));
        LineRenderer line = h.World.FindFirst<LineRenderer>()!;

        Assert.Equal(3, line.PositionCount);
        Assert.Equal([new Vector3(0, 0, 0.5f), new Vector3(0, 0, 4), new Vector3(1, 0, 4)], line.Positions);
        // The copy must be spawned before the point is changed, or it would simply start with the
        // new value.
        GameObject copy = h.Host.Spawn(line.GameObject);
        line.SetPosition(1, Vector3.One);
        // Index 1 still holds the loaded point, so the two renderers do not share a list.
        Assert.Equal(new Vector3(0, 0, 4), copy.GetComponent<LineRenderer>()!.GetPosition(1));
    }
}
