/*
 * Checks the errors for animation, project and build list files by swapping one piece of a valid
 * text for a broken one. Each theory row holds the piece to find, its replacement and the expected
 * lines; the build list rows give the whole file instead. The text goes into an in-memory source
 * from ContentFixture, is loaded, and the library's errors are compared in order. Two further
 * tests load valid text and read the values back, and the last breaks several files at once.
 */
using Ricochet.Engine.Content;

namespace Ricochet.Engine.Tests.Content;

/// <summary>Broken animation, project and build files: each problem on its own line with file and JSON path, every one at once.</summary>
public sealed class FixedShapeTests
{
    /// <summary>
    /// The only object of the scene, hence $.objects[0]. It has the Panel child that both tracks of
    /// Door move, so with an unbroken Door the scene loads without errors, and it names the
    /// controller, so a broken Door shows up in the scene too.
    /// </summary>
    private const string Gate = """{ "name": "Gate", "children": [ { "name": "Panel" } ], "components": [ { "type": "Animator", "Controller": "Door" } ] }""";

    // A clean door controller; each case swaps one piece of it for a broken one.
    private const string Door = """
        {
          // comments and trailing commas are fine
          "parameters": { "Open": false, "Hits": 0 },
          "clips": {
            "Shut": { "tracks": [ { "path": "Panel", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
            "Slide": { "length": 1, "tracks": [ { "path": "Panel", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 2, 0] }, ] } ] },
          },
          "states": [ { "name": "Shut", "clip": "Shut" }, { "name": "Open", "clip": "Slide", "speed": 2 } ],
          "transitions": [ { "from": "Shut", "to": "Open", "when": [ { "param": "Open", "equals": true }, { "param": "Hits", "greater": 2 } ] } ]
        }
        """;

    /// <summary>
    /// One swap can cause a second error. Replacing the state Shut with 7 removes the name that the
    /// transition starts from, and renaming the clip Slide to Shut leaves the state Open without
    /// its clip. A bad value inside a state does not remove the state: with a speed of "fast", the
    /// transition to Open still finds it and no further line is expected.
    /// </summary>
    [Theory]
    // Shape: what the serializer refuses, said in the file's own terms.
    [InlineData("\"length\": 1,", "\"lenght\": 1,",
        "animations/Door.json: $.clips.Slide.lenght: unknown key 'lenght' (expected length, loop, tracks, events)")]
    [InlineData("\"length\": 1,", "\"length\": 1, \"loop\": \"yes\",",
        "animations/Door.json: $.clips.Slide.loop: expected true or false, found a string \"yes\"")]
    [InlineData("\"speed\": 2", "\"speed\": null",
        "animations/Door.json: $.states[1].speed: expected a speed of 0 or more, found null")]
    [InlineData("\"speed\": 2", "\"speed\": -1",
        "animations/Door.json: $.states[1].speed: expected a speed of 0 or more, found a number -1")]
    [InlineData("{ \"name\": \"Shut\", \"clip\": \"Shut\" }", "7",
        "animations/Door.json: $.states[0]: expected a state {\"name\": ..., \"clip\": ...}, found a number 7\n"
        + "animations/Door.json: $.transitions[0].from: unknown state 'Shut'")]
    [InlineData("\"Slide\": { \"length\": 1,", "\"Shut\": { \"length\": 1,",
        "animations/Door.json: $.clips.Shut: key 'Shut' is given twice\nanimations/Door.json: $.states[1].clip: unknown clip 'Slide'")]
    [InlineData("{ \"time\": 1, \"value\": [0, 2, 0] }", "{ \"time\": \"late\", \"value\": [0, 2, 0] }",
        "animations/Door.json: $.clips.Slide.tracks[0].keys[1].time: expected a time in seconds, found a string \"late\"")]
    // Meaning: checked on the typed data.
    [InlineData("\"clip\": \"Slide\"", "\"clip\": \"Slid\"",
        "animations/Door.json: $.states[1].clip: unknown clip 'Slid'")]
    [InlineData("\"property\": \"position\", \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, {", "\"property\": \"colour\", \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, {",
        "animations/Door.json: $.clips.Slide.tracks[0].property: a track needs \"property\": position, rotation, scale or active")]
    [InlineData("\"value\": [0, 2, 0]", "\"value\": [0, 2]",
        "animations/Door.json: $.clips.Slide.tracks[0].keys[1].value: expected an array of 3 numbers, found an array [0, 2]")]
    [InlineData("\"greater\": 2", "\"greater\": 2, \"less\": 5",
        "animations/Door.json: $.transitions[0].when[1]: condition on 'Hits' has 2 comparisons; give each its own condition")]
    [InlineData("\"equals\": true", "\"greater\": 1",
        "animations/Door.json: $.transitions[0].when[0].greater: 'Open' is a flag: compare it with equals or notEquals and true or false")]
    [InlineData("\"to\": \"Open\"", "\"to\": \"Opened\"",
        "animations/Door.json: $.transitions[0].to: unknown state 'Opened'")]
    // Every problem of the file at once: two shape problems in different clips and a meaning problem elsewhere.
    [InlineData("\"states\": [ { \"name\": \"Shut\", \"clip\": \"Shut\" }, { \"name\": \"Open\", \"clip\": \"Slide\", \"speed\": 2 } ],",
        "\"states\": [ { \"name\": \"Shut\", \"clip\": \"Shut\", \"loop\": true }, { \"name\": \"Open\", \"clip\": \"Slide\", \"speed\": \"fast\" } ], \"start\": \"Closed\",",
        "animations/Door.json: $.states[0].loop: unknown key 'loop' (expected name, clip, speed)\n"
        + "animations/Door.json: $.states[1].speed: expected a speed of 0 or more, found a string \"fast\"\n"
        + "animations/Door.json: $.start: unknown state 'Closed'")]
    public void BrokenAnimation_ReportsEveryProblem_AndMakesNoController(string clean, string broken, string expected)
    {
        // Replace returns the text unchanged when it finds nothing. Without this check, editing
        // Door could leave a row testing the unbroken file, and the failure would not say why.
        Assert.Contains(clean, Door, StringComparison.Ordinal);
        // Replace changes every match, so the piece must be unique. Both tracks contain
        // "property": "position"; the row that breaks it runs on to the comma and brace after the
        // first key, which only the Slide track has.
        MemoryContentSource source = ContentFixture.Scene(Gate).With("animations/Door.json", Door.Replace(clean, broken, StringComparison.Ordinal));

        ContentLibrary library = ContentFixture.Load(source);

        // Filtered by file because the scene reports an error of its own, checked below. Within
        // the file, order and number must match exactly.
        Assert.Equal(expected.Split('\n'), library.Errors.Where(e => e.File == "animations/Door.json").Select(e => e.ToString()));
        // One problem is enough to withhold the controller; no partly read one is offered.
        Assert.False(library.Controllers.ContainsKey("Door"));
        // The scene then treats the name as unknown, so the broken animation blocks the scene
        // through its Controller field as well.
        Assert.Contains("scenes/s.json: $.objects[0].components[0].Controller: unknown animation controller 'Door'", library.SceneErrors(0).Select(e => e.ToString()));
    }

    /// <summary>
    /// Also the baseline for the broken rows: as Door gives no errors unchanged, the lines a row
    /// expects come from its swap.
    /// </summary>
    [Fact]
    public void CleanAnimation_ReadsWithCommentsAndTrailingCommas()
    {
        ContentLibrary library = ContentFixture.Load(ContentFixture.Scene(Gate).With("animations/Door.json", Door));

        Assert.Empty(library.Errors);
        Ricochet.Engine.Animation.AnimatorController door = library.Controllers["Door"];
        // States keep the order of the file, which the index 1 used below for Open relies on.
        Assert.Equal(["Shut", "Open"], door.States.Select(s => s.Name));
        Assert.Equal(2f, door.States[1].Speed);
        Assert.Equal(1f, door.States[1].Clip.Length);
        // Both entries of the one "when" array belong to the same transition.
        Assert.Equal(2, door.Transitions[0].Conditions.Count);
    }

    /// <summary>
    /// Problems of shape come before problems of meaning, whatever their place in the file. In the
    /// tags row the number at tags[1] and the unknown key 'tag' are listed first, and the repeated
    /// 'Enemy' at tags[2] last, though it stands before 'tag'. A lost layer name is felt twice
    /// more: moving DeadRobot to 32 gives a bad number, an unnamed layer 17 and an unknown name in
    /// noCollision.
    /// </summary>
    [Theory]
    [InlineData("\"fixedStep\": 0.01", "\"fixedStep\": \"fast\"",
        "project.json: $.fixedStep: expected a step in seconds (above 0, at most 1), found a string \"fast\"")]
    [InlineData("\"gravity\": [0, -20, 0]", "\"gravity\": [0, \"down\", 0]",
        "project.json: $.gravity[1]: expected a number, found a string \"down\"")]
    [InlineData("\"gravity\": [0, -20, 0]", "\"gravity\": [0, -20]",
        "project.json: $.gravity: expected an array of 3 numbers, found an array [0, -20]")]
    [InlineData("\"tags\": [\"Enemy\", \"Floor\"]", "\"tags\": [\"Enemy\", 3, \"Enemy\"], \"tag\": []",
        "project.json: $.tags[1]: expected a tag name, found a number 3\n"
        + "project.json: $.tag: unknown key 'tag' (expected tags, layers, noCollision, gravity, fixedStep, worldLimit)\n"
        + "project.json: $.tags[2]: tag 'Enemy' is listed twice")]
    [InlineData("\"17\": \"DeadRobot\"", "\"32\": \"DeadRobot\"",
        "project.json: $.layers.32: layer numbers are 0 to 31, not '32'\n"
        + "project.json: $.layers: layer 17 must be named 'DeadRobot' (the game uses it by number), but it has no name\n"
        + "project.json: $.noCollision[0][0]: unknown layer 'DeadRobot'")]
    [InlineData("\"fixedStep\": 0.01", "\"fixedStep\": 0.01, \"worldLimit\": 0",
        "project.json: $.worldLimit: expected a distance in units (1 to 1000000), found a number 0")]
    [InlineData("\"fixedStep\": 0.01", "\"fixedStep\": 0.01, \"worldLimit\": 1e39",
        "project.json: $.worldLimit: expected a distance in units (1 to 1000000), found a number 1e39")]
    [InlineData("\"gravity\": [0, -20, 0]", "\"gravity\": [0, -1e39, 0]",
        "project.json: $.gravity: each part of gravity is at most 10000 units/s² either way")]
    // The layers the game fixes by number must carry their names.
    [InlineData("\"22\": \"WalkerArmour\"", "\"22\": \"Armour\"",
        "project.json: $.layers: layer 22 must be named 'WalkerArmour' (the game uses it by number), not 'Armour'\n"
        + "project.json: $.noCollision[0][1]: unknown layer 'WalkerArmour'")]
    [InlineData("\"17\": \"DeadRobot\", ", "",
        "project.json: $.layers: layer 17 must be named 'DeadRobot' (the game uses it by number), but it has no name\n"
        + "project.json: $.noCollision[0][0]: unknown layer 'DeadRobot'")]
    // A project that is not settings at all is one line, not one per fixed layer.
    [InlineData(ContentFixture.Project, "[]", "project.json: $: expected a project settings object, found an array []")]
    public void BrokenProject_ReportsEveryProblem(string clean, string broken, string expected)
    {
        Assert.Contains(clean, ContentFixture.Project, StringComparison.Ordinal);
        // Scene has already added a project.json; the one given here must take its place for the
        // expected lines to appear.
        MemoryContentSource source = ContentFixture.Scene("""{ "name": "A" }""")
            .With("project.json", ContentFixture.Project.Replace(clean, broken, StringComparison.Ordinal));

        // Calls the library directly because ContentFixture.Load has no parameter for required
        // layers. These pairs are what the lines about layers 17 and 22 are checked against.
        ContentLibrary library = ContentLibrary.Load(source, [typeof(ContentFixture).Assembly], requiredLayers: [(17, "DeadRobot"), (22, "WalkerArmour")]);

        Assert.Equal(expected.Split('\n'), library.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void WorldLimit_IsReadFromTheProject_ElseTheDefault()
    {
        ContentLibrary plain = ContentFixture.Load(ContentFixture.Scene("""{ "name": "A" }"""));
        ContentLibrary limited = ContentFixture.Load(ContentFixture.Scene("""{ "name": "A" }""")
            .With("project.json", ContentFixture.Project.Replace("\"fixedStep\": 0.01", "\"fixedStep\": 0.01, \"worldLimit\": 500", StringComparison.Ordinal)));

        // The fixture project sets no worldLimit, so this value is the loader's default.
        Assert.Equal(100000f, plain.Project.WorldLimit);
        Assert.Empty(limited.Errors);
        // Also shows that the swap took effect: had Replace found nothing, the limit would still
        // be 100000.
        Assert.Equal(500f, limited.Project.WorldLimit);
    }

    [Theory]
    [InlineData("""{ "scenes": ["s"], "scene": "s" }""", "build.json: $.scene: unknown key 'scene' (expected scenes)")]
    [InlineData("""{ "scenes": "s" }""", "build.json: $.scenes: expected an array of scene names, index 0 first, found a string \"s\"")]
    [InlineData("""{ }""", "build.json: $: the build list is {\"scenes\": [\"name\", ...]}, index 0 first")]
    [InlineData("""{ "scenes": [4, "s"] }""", "build.json: $.scenes[0]: expected a scene name, found a number 4\nbuild.json: $.scenes[0]: no scene name")]
    public void BrokenBuildList_ReportsFileAndPath(string build, string expected)
    {
        // The scene itself is valid, so the expected lines can only come from build.json.
        ContentLibrary library = ContentFixture.Load(ContentFixture.Scene("""{ "name": "A" }""").With("build.json", build));

        // Here too the full list is compared, so an error in another file would fail the row.
        Assert.Equal(expected.Split('\n'), library.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void ProblemsInSeveralFiles_AreAllReported()
    {
        // Breaks three files, each in its own way: a step of 2 is above the allowed 1, Door has a
        // speed that is not a number, and Lift is a copy of Door whose second state names a clip
        // it does not have.
        MemoryContentSource source = ContentFixture.Scene(Gate)
            .With("project.json", ContentFixture.Project.Replace("\"fixedStep\": 0.01", "\"fixedStep\": 2", StringComparison.Ordinal))
            .With("animations/Door.json", Door.Replace("\"speed\": 2", "\"speed\": \"fast\"", StringComparison.Ordinal))
            .With("animations/Lift.json", Door.Replace("\"clip\": \"Slide\"", "\"clip\": \"Lift\"", StringComparison.Ordinal));

        ContentLibrary library = ContentFixture.Load(source);

        // An early problem must not stop the later files from being read. The order is project,
        // animations, then scenes, with Door before Lift. Lift is reported although no object uses
        // it, while the scene adds a line for Door only, the controller that Gate names.
        Assert.Equal(
            [
                "project.json: $.fixedStep: expected a step in seconds (above 0, at most 1), found a number 2",
                "animations/Door.json: $.states[1].speed: expected a speed of 0 or more, found a string \"fast\"",
                "animations/Lift.json: $.states[1].clip: unknown clip 'Lift'",
                "scenes/s.json: $.objects[0].components[0].Controller: unknown animation controller 'Door'",
            ],
            library.Errors.Select(e => e.ToString()));
    }
}
