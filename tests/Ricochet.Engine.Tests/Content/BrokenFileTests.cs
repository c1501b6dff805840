using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Tests.Content;

public sealed class BrokenFileTests
{
    // A clean first root, so a half-built scene would show.
    private const string CleanRoot = """{ "name": "Arena", "children": [ { "name": "Post", "components": [ { "type": "Pacer" } ] } ] }, """;

    private const string Door = """
        { "clips": { "Slide": { "length": 1, "tracks": [ { "path": "Panel", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] } },
          "states": [ { "name": "Shut", "clip": "Slide" } ] }
        """;

    [Theory]
    [InlineData("""{ "name": "B", "components": [ { "type": "Mover2" } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].type: unknown component type 'Mover2'")]
    [InlineData("""{ "name": "B", "components": [ { "type": "Pacer", "sped": 1 } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].sped: unknown field 'sped' on Pacer")]
    [InlineData("""{ "name": "B", "components": [ { "type": "Pacer", "speed": "fast" } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].speed: wrong value type for float: expected a number, found a string \"fast\"")]
    [InlineData("""{ "name": "B", "components": [ { "type": "AllKinds", "offset": [1, 2] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].offset: wrong value type for Vector3: expected an array of 3 numbers, found an array [1, 2]")]
    [InlineData("""{ "name": "B", "components": [ { "type": "Pacer", "speed": { "ref": "Arena" } } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].speed.ref: a path reference fills object, transform and component fields, not float")]
    [InlineData("""{ "name": "B", "components": [ { "type": "AllKinds", "mood": "Happy" } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].mood: unknown Mood 'Happy' (one of: Calm, Angry)")]
    [InlineData("""{ "name": "B", "components": [ { "type": "Pacer", "target": { "ref": "Arena/Pots" } } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].target.ref: unresolved reference 'Arena/Pots': no object named 'Pots' under 'Arena'")]
    [InlineData("""{ "name": "B", "components": [ { "type": "Keeper", "pacer": { "ref": "Arena" } } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].pacer.ref: unresolved reference 'Arena': object 'Arena' has no Pacer component")]
    [InlineData("""{ "name": "B", "children": [ { "name": "Twin" }, { "name": "Twin" } ], "components": [ { "type": "Pacer", "target": { "ref": "./Twin" } } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].target.ref: duplicate name in reference './Twin': 2 objects named 'Twin' under 'B'")]
    [InlineData("""{ "name": "B", "tag": "Enmy" }""", new string[0],
        "scenes/s.json: $.objects[1].tag: unknown tag 'Enmy'")]
    [InlineData("""{ "name": "B", "layer": "Armour" }""", new string[0],
        "scenes/s.json: $.objects[1].layer: unknown layer 'Armour'")]
    [InlineData("""{ "name": "B", "positon": [0, 0, 0] }""", new string[0],
        "scenes/s.json: $.objects[1].positon: unknown key 'positon' in an object (expected name, tag, layer, active, position, rotation, scale, components, children)")]
    [InlineData("""{ "name": "B", "components": [ { "type": "AllKinds", "clip": { "clip": "Bang" } } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].clip.clip: unresolved clip 'Bang'")]
    [InlineData("""{ "template": "Nope" }""", new string[0],
        "scenes/s.json: $.objects[1].template: unknown template 'Nope'")]
    [InlineData("""{ "template": "Loop" }""", new[] { "templates/Loop.json", """{ "children": [ { "template": "Loop" } ] }""" },
        "templates/Loop.json: $.children[0].template: template 'Loop' includes itself (Loop -> Loop)")]
    [InlineData("""{ "template": "A" }""", new[] { "templates/A.json", """{ "children": [ { "template": "B" } ] }""", "templates/B.json", """{ "children": [ { "template": "A" } ] }""" },
        "templates/B.json: $.children[0].template: template 'A' includes itself (A -> B -> A)\n"
        + "templates/A.json: $.children[0].template: template 'B' includes itself (B -> A -> B)")]
    [InlineData("""{ "template": "Crate", "overrides": { "Lib": { "active": false } } }""", new[] { "templates/Crate.json", """{ "children": [ { "name": "Lid" } ] }""" },
        "scenes/s.json: $.objects[1].overrides.Lib: unresolved override path 'Lib': no object named 'Lib' under 'Crate'")]
    [InlineData("""{ "name": "B", "components": [ { "type": "Animator", "Controller": "Door" } ] }""", new[] { "animations/Door.json", Door },
        "scenes/s.json: $.objects[1].components[0].Controller: clip 'Slide' of animation 'Door' moves 'Panel', which is not below the animator's object 'B'")]
    public void BrokenScene_ReportsFilePathAndProblem_AndBuildsNothing(string brokenObject, string[] extraFiles, string expected)
    {
        MemoryContentSource source = ContentFixture.Scene(CleanRoot + brokenObject);
        for (int i = 0; i + 1 < extraFiles.Length; i += 2)
        {
            source.With(extraFiles[i], extraFiles[i + 1]);
        }

        ContentLibrary library = ContentFixture.Load(source);

        Assert.Equal(expected.Split('\n'), library.Errors.Select(e => e.ToString()));
        Assert.Contains(expected.Split('\n')[0], library.SceneErrors(0).Select(e => e.ToString()));
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        ContentException thrown = Assert.Throws<ContentException>(() => h.Open(library.BuildList, 0));
        Assert.Contains(expected.Split('\n')[0], thrown.Message, StringComparison.Ordinal);
        Assert.Empty(h.World.Objects);
        Assert.Throws<ContentException>(library.ThrowIfErrors);
    }
}
