/*
 * Feeds the content loader a scene whose second object leads to a problem, checks the exact error
 * lines, then checks that the scene cannot be opened. A theory row gives the JSON of that object,
 * any extra files and the expected lines. The one test method puts them into an in-memory source,
 * loads it, compares the library's errors and tries to open scene 0 in a headless host. Rows too
 * large to write out come from OversizedContent, which builds its files and messages from the
 * values in ContentLimits.
 */
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Tests.Content;

/// <summary>
/// Messages are compared word for word, file and JSON path included, so rewording an error in the
/// loader means editing the matching row here.
/// </summary>
public sealed class BrokenFileTests
{
    // A clean first root, so a half-built scene would show.
    private const string CleanRoot = """{ "name": "Arena", "children": [ { "name": "Post", "components": [ { "type": "Pacer" } ] } ] }, """;

    /// <summary>
    /// Valid as a file of its own: its single track moves a child named Panel. The row that uses it
    /// puts the Animator on 'B', which has no children, so the problem lies in the pairing and is
    /// expected at the scene's Controller field, not in animations/Door.json.
    /// </summary>
    private const string Door = """
        { "clips": { "Slide": { "length": 1, "tracks": [ { "path": "Panel", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] } },
          "states": [ { "name": "Shut", "clip": "Slide" } ] }
        """;

    /// <summary>
    /// A line feed in an expected text separates two problems, given in the order the library must
    /// list them. A cycle is reported once from each template in it: starting at A the fault shows
    /// in B.json (A -&gt; B -&gt; A), starting at B it shows in A.json (B -&gt; A -&gt; B). The
    /// world limit itself is allowed: in the last inline row the crate stands at exactly 1e5 and
    /// only its Lid, at 100000 + 1, is refused. That error points at the scene's position, not at
    /// the template's.
    /// </summary>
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
    // Numbers the engine cannot take: past a float, past the world, sizes and masses of 0 or below, counts past reason.
    [InlineData("""{ "name": "B", "position": [0, 1e39, 0] }""", new string[0],
        "scenes/s.json: $.objects[1].position[1]: 1e39 is out of range for float")]
    [InlineData("""{ "name": "B", "rotation": [0, 0, -1e400] }""", new string[0],
        "scenes/s.json: $.objects[1].rotation[2]: -1e400 is out of range for float")]
    [InlineData("""{ "name": "B", "components": [ { "type": "BoxCollider", "Size": [1, 1e30, 1] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Size[1]: 1e30 is beyond the world limit of 100000 (worldLimit in project.json)")]
    [InlineData("""{ "name": "B", "components": [ { "type": "AllKinds", "speed": 1e39, "precise": 1e400 } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].speed: 1e39 is out of range for float\n"
        + "scenes/s.json: $.objects[1].components[0].precise: 1e400 is out of range for double")]
    [InlineData("""{ "name": "B", "components": [ { "type": "AllKinds", "offset": [0, 0, 200000] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].offset[2]: 200000 is beyond the world limit of 100000 (worldLimit in project.json)")]
    [InlineData("""{ "name": "B", "components": [ { "type": "RigidBody", "Mass": -2 } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Mass: a mass must be above 0, not -2")]
    [InlineData("""{ "name": "B", "components": [ { "type": "RigidBody", "Mass": 3.4e38 } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Mass: a mass must be at most 1000000, not 3.4E+38")]
    [InlineData("""{ "name": "B", "components": [ { "type": "BoxCollider", "Size": [1, -0.5, 1] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Size[1]: a collider size must be above 0, not -0.5")]
    [InlineData("""{ "name": "B", "components": [ { "type": "SphereCollider", "Radius": 0 } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Radius: a collider radius must be above 0, not 0")]
    [InlineData("""{ "name": "B", "components": [ { "type": "MeshRenderer", "Size": [-1, 1, 1] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Size[0]: a mesh size must be 0 or more, not -1")]
    [InlineData("""{ "name": "B", "components": [ { "type": "ParticleEffect", "Count": 1000000000 } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0].Count: a particle count must be 0 to 10000, not 1000000000")]
    // What only the whole tree shows: a place summed over parents, a scale that flattens a collider below it, a size at its scale.
    [InlineData("""{ "name": "B", "position": [90000, 0, 0], "children": [ { "name": "C", "position": [20000, 0, 0] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].children[0].position: 'B/C' would stand at [110000, 0, 0], which is beyond the world limit of 100000 (worldLimit in project.json)")]
    [InlineData("""{ "name": "B", "scale": [1, 0, 1], "children": [ { "name": "C", "components": [ { "type": "BoxCollider" } ] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].scale: a scale of [1, 0, 1] flattens the BoxCollider on 'B/C' to nothing (objects with colliders, and those above them, need scales other than 0)")]
    [InlineData("""{ "name": "B", "scale": [1000, 1, 1], "components": [ { "type": "BoxCollider", "Size": [200, 1, 1] } ] }""", new string[0],
        "scenes/s.json: $.objects[1].components[0]: the BoxCollider on 'B' would be 200000 across at its scale, which is beyond the world limit of 100000 (worldLimit in project.json)")]
    [InlineData("""{ "template": "Crate", "position": [1e5, 0, 0] }""", new[] { "templates/Crate.json", """{ "children": [ { "name": "Lid", "position": [1, 0, 0] } ] }""" },
        "scenes/s.json: $.objects[1].position: 'Crate/Lid' would stand at [100001, 0, 0], which is beyond the world limit of 100000 (worldLimit in project.json)")]
    [MemberData(nameof(OversizedContent))]
    public void BrokenScene_ReportsFilePathAndProblem_AndBuildsNothing(string brokenObject, string[] extraFiles, string expected)
    {
        // CleanRoot ends in a comma, so joining the two gives the body of a two-element array. The
        // object under test is therefore index 1, which is why the expected scene paths start with
        // $.objects[1].
        MemoryContentSource source = ContentFixture.Scene(CleanRoot + brokenObject);
        // extraFiles is a flat list of path, text, path, text. Testing i + 1 keeps the read of the
        // text inside the array; an empty list adds nothing, and a last path without a text would
        // be passed over.
        for (int i = 0; i + 1 < extraFiles.Length; i += 2)
        {
            source.With(extraFiles[i], extraFiles[i + 1]);
        }

        // Loading must not throw for broken content: it collects the problems in the library.
        // ContentFixture.Open would not do here, as it asserts that there are no errors.
        ContentLibrary library = ContentFixture.Load(source);

        // Comparing whole sequences fixes the number and order of the problems as well as their
        // text, so an extra follow-on error fails the row just as a missing one does.
        string[] lines = expected.Split('\n');
        Assert.Equal(lines, library.Errors.Select(e => e.ToString()));
        // The scene is refused for one of them at least (a template's own problem may stay the template's).
        List<string> sceneErrors = [.. library.SceneErrors(0).Select(e => e.ToString())];
        // Takes the first expected line that is also among the errors of scene 0, and null if
        // there is none. In a row of two lines one match is enough, and that line is the one
        // looked for in the exception further down.
        string? sceneLine = lines.FirstOrDefault(sceneErrors.Contains);
        Assert.NotNull(sceneLine);
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        // Errors stay quiet until someone opens the scene: Open has to refuse build index 0 with
        // an exception whose message carries the scene's own problem, so that whoever starts the
        // game sees the cause.
        ContentException thrown = Assert.Throws<ContentException>(() => h.Open(library.BuildList, 0));
        Assert.Contains(sceneLine, thrown.Message, StringComparison.Ordinal);
        // Checked after the throw, on the same host. Arena and Post come before the broken object
        // and are valid, so a loader that made objects while reading would have left them in the
        // world.
        Assert.Empty(h.World.Objects);
        // Open answers for one scene, ThrowIfErrors for the library as a whole; both must refuse.
        Assert.Throws<ContentException>(library.ThrowIfErrors);
    }

    /// <summary>Content too big to take on: a chain of templates deeper than the limit, a file past the size limit, a template placing too many objects.</summary>
    public static TheoryData<string, string[], string> OversizedContent()
    {
        // The expected messages shorten a long chain to its first three and last three names, so
        // the limit must be large enough for those six to be different templates.
        int depth = ContentLimits.MaxTemplateDepth;
        var chain = new List<string>();
        // Writes depth + 2 templates, T0 to T{depth + 1}, each including the next, with a leaf at
        // the end. With a depth of 10, T0 to T10 is one step too many, and so is T1 to T11, while
        // T2 to T11 just fits. That gives two errors, one for each start that goes too deep.
        for (int i = 0; i <= depth + 1; i++)
        {
            chain.Add($"templates/T{i}.json");
            chain.Add(i <= depth ? $$"""{ "children": [ { "template": "T{{i + 1}}" } ] }""" : """{ "name": "Leaf" }""");
        }

        // C holds 40 objects, B 40 Cs, A 40 Bs: 65,641 objects from three short files.
        string Many(string what) => "{ \"children\": [" + string.Join(", ", Enumerable.Repeat(what, 40)) + "] }";
        // First row: the two chains that are too long. Second row: spaces after the object push
        // the scene past the file limit; the JSON around them is under 200 characters, so with a
        // limit in whole KB the division by 1024 gives the same figure. Third row: C counts 1 + 40
        // = 41 objects and B 1 + 40 * 41 = 1641. Children 0 to 29 bring A to 1 + 30 * 1641 = 49231
        // and child 30 to 50872, so index 30 is right only while MaxObjects lies from 49231 to
        // 50871.
        return new()
        {
            {
                """{ "template": "T0" }""", [.. chain],
                $"templates/T{depth - 1}.json: $.children[0].template: templates nest more than {depth} deep here (T0 -> T1 -> T2 -> ... -> T{depth - 2} -> T{depth - 1} -> T{depth})\n"
                + $"templates/T{depth}.json: $.children[0].template: templates nest more than {depth} deep here (T1 -> T2 -> T3 -> ... -> T{depth - 1} -> T{depth} -> T{depth + 1})"
            },
            {
                """{ "name": "B" }""" + new string(' ', (int)ContentLimits.MaxFileBytes), [],
                $"scenes/s.json: $: the file is {(ContentLimits.MaxFileBytes + 200) / 1024} KB; content files are at most {ContentLimits.MaxFileBytes / (1024 * 1024)} MB"
            },
            {
                """{ "template": "A" }""",
                ["templates/A.json", Many("""{ "template": "B" }"""), "templates/B.json", Many("""{ "template": "C" }"""), "templates/C.json", Many("{}")],
                $"templates/A.json: $.children[30].template: template 'B' (1641 objects) takes the template past {ContentLimits.MaxObjects} objects once its templates are placed\n"
                + $"scenes/s.json: $.objects[1].template: template 'A' (more than {ContentLimits.MaxObjects} objects) takes the scene past {ContentLimits.MaxObjects} objects once its templates are placed"
            },
        };
    }
}
