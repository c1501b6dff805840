/*
 * Checks how template instances are put together from the template, a variant of it and the
 * changes a scene makes. The constants hold one small project, and Open loads it into a fresh
 * HeadlessHost for each test, so changes made by one test do not reach the other. One test
 * compares three instances that differ in what they override; the second spawns copies of a
 * template held in a component field. Both rely on object identity to show that references point
 * into the right copy.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Content;

public sealed class TemplateTests
{
    // Paths inside a template start at its own root ("Walker/..."), whatever an instance renames it to.
    private const string Walker = """
        {
          "tag": "Enemy",
          "components": [ { "type": "Pacer", "speed": 1, "target": { "ref": "Walker/Body/Gun" } } ],
          "children": [
            { "name": "Body", "position": [0, 1, 0], "children": [
              { "name": "Gun", "components": [ { "type": "Keeper", "held": { "ref": "../.." } } ] } ] }
          ]
        }
        """;

    // A variant: an instance of Walker with changes of its own.
    private const string BigWalker = """
        { "template": "Walker", "name": "BigWalker", "scale": [2, 2, 2],
          "components": [ { "type": "Pacer", "speed": 3 } ],
          "overrides": { "Body/Gun": { "tag": "Floor" } } }
        """;

    /// <summary>
    /// W1 changes much of the template, W2 changes only the name, and W3 goes through the variant.
    /// References written here are scene paths, so "W1/Body" uses the instance's new name, unlike
    /// the paths inside the template.
    /// </summary>
    private const string Objects = """
        { "name": "Post" },
        { "name": "Rock" }, { "name": "Rock" },
        {
          "template": "Walker", "name": "W1", "position": [5, 0, 0],
          "components": [ { "type": "Pacer", "speed": 7 } ],
          "overrides": {
            "Body/Gun": { "active": false, "components": [ { "type": "Keeper", "held": { "ref": "Post" } } ] },
            "Body": { "scale": [2, 2, 2] }
          },
          "addComponents": [ { "type": "AllKinds", "count": 4, "other": { "ref": "W1/Body" } } ],
          "children": [ { "name": "Hat", "tag": "Floor" } ]
        },
        { "template": "Walker", "name": "W2" },
        { "template": "BigWalker", "name": "W3", "overrides": { "Body/Gun": { "components": [ { "type": "Keeper", "held": { "ref": "W2" } } ] } } },
        { "name": "Spawner", "components": [ { "type": "AllKinds", "prefab": { "template": "Walker" } } ] }
        """;

    private static HeadlessHost Open() => ContentFixture.Open(ContentFixture.Scene(Objects)
        .With("templates/Walker.json", Walker)
        .With("templates/BigWalker.json", BigWalker));

    [Fact]
    public void TemplateInstance_TakesItsOverrides_AndLeavesOtherInstancesAlone()
    {
        // The three instances share one world, so a change leaking from W1 would show up in W2.
        HeadlessHost h = Open();
        GameObject post = ContentFixture.At(h, "Post");
        GameObject w1 = ContentFixture.At(h, "W1");
        GameObject w2 = ContentFixture.At(h, "W2");
        GameObject w3 = ContentFixture.At(h, "W3");

        // W1: its own name, pose, changed value, hidden and rewired gun, added component and child.
        Assert.Equal(("Enemy", new Vector3(5, 0, 0)), (w1.Tag, w1.Transform.LocalPosition));
        Pacer m1 = w1.GetComponent<Pacer>()!;
        Assert.Equal(7f, m1.speed);
        // The template wrote this as "Walker/Body/Gun". It still finds W1's own gun after the
        // rename, because the path is resolved against the template's root.
        Assert.Same(w1.FindChild("Body/Gun"), m1.target);
        Assert.False(w1.FindChild("Body/Gun")!.ActiveSelf);
        // The override replaces the template's "../.." with a scene path, so the gun now holds an
        // object outside its own instance.
        Assert.Same(post, w1.FindChild("Body/Gun")!.GetComponent<Keeper>()!.held);
        Assert.Equal(new Vector3(2, 2, 2), w1.FindChild("Body")!.Transform.LocalScale);
        // The override of Body sets only its scale, so the position from the template remains.
        Assert.Equal(new Vector3(0, 1, 0), w1.FindChild("Body")!.Transform.LocalPosition);
        AllKinds added = w1.GetComponent<AllKinds>()!;
        Assert.Equal(4, added.count);
        Assert.Same(w1.FindChild("Body"), added.other);
        Assert.Equal("Floor", w1.FindChild("Hat")!.Tag);

        // W2: the template as written, its references inside itself.
        Pacer m2 = w2.GetComponent<Pacer>()!;
        Assert.Equal(1f, m2.speed);
        Assert.Same(w2.FindChild("Body/Gun"), m2.target);
        Assert.True(w2.FindChild("Body/Gun")!.ActiveSelf);
        // "../.." climbs from Gun to Body and then to the root, which is W2 itself.
        Assert.Same(w2, w2.FindChild("Body/Gun")!.GetComponent<Keeper>()!.held);
        Assert.Null(w2.GetComponent<AllKinds>());
        Assert.Null(w2.FindChild("Hat"));
        Assert.Equal(Vector3.One, w2.FindChild("Body")!.Transform.LocalScale);

        // W3: the variant's changes, then the scene's on top.
        Assert.Equal((3f, new Vector3(2, 2, 2)), (w3.GetComponent<Pacer>()!.speed, w3.Transform.LocalScale));
        // The tag comes from the variant's override of Body/Gun and the held reference below from
        // the scene's override of the same object. Both must survive, so the later override adds
        // to the earlier one instead of replacing it whole.
        Assert.Equal("Floor", w3.FindChild("Body/Gun")!.Tag);
        Assert.Same(w2, w3.FindChild("Body/Gun")!.GetComponent<Keeper>()!.held);
        // Neither the variant nor the scene touches target, so it follows the template's path to
        // W3's own gun.
        Assert.Same(w3.FindChild("Body/Gun"), w3.GetComponent<Pacer>()!.target);

        // Names that no path goes through may repeat.
        Assert.Equal(2, h.World.Objects.Count(o => o.Name == "Rock"));
    }

    [Fact]
    public void TemplateAsValue_SpawnsCopiesWiredInsideThemselves()
    {
        // The Spawner's prefab field names Walker directly, so the copies below have the
        // template's values without any instance changes.
        HeadlessHost h = Open();
        GameObject prefab = ContentFixture.At(h, "Spawner").GetComponent<AllKinds>()!.prefab!;

        GameObject a = h.Host.Spawn(prefab, new Vector3(1, 0, 0), Quaternion.Identity);
        GameObject b = h.Host.Spawn(prefab, new Vector3(2, 0, 0), Quaternion.Identity);

        // Spawning places copies in the world and leaves the prefab itself outside it, ready to be
        // spawned again.
        Assert.Null(prefab.World);
        Assert.Same(h.World, a.World);
        Assert.Same(a.FindChild("Body/Gun"), a.GetComponent<Pacer>()!.target);
        // Checked for both copies, since a reference left pointing into the prefab or into the
        // first copy would pass a looser comparison by name.
        Assert.Same(b.FindChild("Body/Gun"), b.GetComponent<Pacer>()!.target);
        Assert.Same(b, b.FindChild("Body/Gun")!.GetComponent<Keeper>()!.held);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position);
    }
}
