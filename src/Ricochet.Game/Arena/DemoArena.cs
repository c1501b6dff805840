/*
 * Assembles a fixed scene from primitives and hands it to the world as four separate top-level
 * objects: arena, camera, sun and HUD. Build places the solid pieces through Part, which parents
 * each one to the arena root, while BuildHud lays out the interface through Element and Label. The
 * helpers only create and configure objects; nothing joins the world until the Add calls at the
 * end of Build. Part adds a renderer and no collider, so the pieces are for show.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Game.Arena;

/// <summary>
/// A show arena built in code, until levels come from content: a walled floor with a few props, an aim line that
/// bounces off a wall, a camera from above and behind, a light, and a HUD (title, half-full health bar, stars,
/// pause button).
/// </summary>
public static class DemoArena
{
    /// <summary>Colour of the crate at the arena's centre.</summary>
    public static readonly Color CrateColor = new(0.86f, 0.2f, 0.18f);

    /// <summary>Colour of the health bar's fill.</summary>
    public static readonly Color HealthColor = new(0.35f, 0.85f, 0.3f);

    /// <summary>Builds the arena into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        var root = new GameObject("DemoArena");

        // Half the 0.5 thickness lies below the centre at y -0.25, which puts the top surface at y
        // 0; the heights below are measured from there.
        var floor = Part(root, "Floor", PrimitiveMesh.Box, new Vector3(0f, -0.25f, 0f), new Vector3(12f, 0.5f, 18f), new Color(0.84f, 0.82f, 0.74f));
        floor.Tag = "Floor";
        var wallColor = new Color(0.46f, 0.56f, 0.72f);
        // The side walls are 0.5 thick and centred at 6.25, so their inner faces sit at x 6,
        // exactly on the edge of the 12-wide floor. They carry the same tag as the floor, the one
        // BulletM splats on.
        Part(root, "WallLeft", PrimitiveMesh.Box, new Vector3(-6.25f, 0.75f, 0f), new Vector3(0.5f, 1.5f, 18.5f), wallColor).Tag = "Floor";
        Part(root, "WallRight", PrimitiveMesh.Box, new Vector3(6.25f, 0.75f, 0f), new Vector3(0.5f, 1.5f, 18.5f), wallColor).Tag = "Floor";
        // A width of 13 reaches x 6.5 on both sides, flush with the outer faces of the side walls,
        // which closes the corners. The inner face is at z 9, the floor's edge.
        Part(root, "WallFar", PrimitiveMesh.Box, new Vector3(0f, 0.75f, 9.25f), new Vector3(13f, 1.5f, 0.5f), wallColor).Tag = "Floor";
        Part(root, "WallNear", PrimitiveMesh.Box, new Vector3(0f, 0.75f, -9.25f), new Vector3(13f, 1.5f, 0.5f), wallColor).Tag = "Floor";

        // Standing props have their centre at half their height so that they rest on the floor:
        // 0.75 for this 1.5 crate, 0.6 for the 1.2 barrel and ball, 0.9 for the 1.8 walker. Change
        // both numbers together.
        Part(root, "Crate", PrimitiveMesh.Box, new Vector3(0f, 0.75f, 1f), new Vector3(1.5f, 1.5f, 1.5f), CrateColor);
        Part(root, "Barrel", PrimitiveMesh.Cylinder, new Vector3(-3f, 0.6f, 4f), new Vector3(1f, 1.2f, 1f), new Color(0.95f, 0.55f, 0.1f));
        Part(root, "Ball", PrimitiveMesh.Sphere, new Vector3(3.2f, 0.6f, 3.5f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.25f, 0.5f, 0.95f));
        Part(root, "Walker", PrimitiveMesh.Capsule, new Vector3(2.5f, 0.9f, -1.5f), new Vector3(0.7f, 1.8f, 0.7f), new Color(0.55f, 0.3f, 0.75f));
        // Raised 0.02 above the floor, since two surfaces at the same height would flicker against
        // each other.
        Part(root, "Plate", PrimitiveMesh.Disc, new Vector3(-3.5f, 0.02f, -2f), new Vector3(1.6f, 1f, 1.6f), new Color(0.3f, 0.75f, 0.6f));
        GameObject hero = Part(root, "Hero", PrimitiveMesh.Ring, new Vector3(0f, 0.5f, -5f), new Vector3(1.2f, 0.15f, 1.2f), new Color(0.98f, 0.82f, 0.2f), 0.2f);
        // Part sets no rotation, so the ring is tipped a quarter turn about x here.
        hero.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);

        var aim = new GameObject("AimLine");
        aim.Transform.SetParent(root.Transform, false);
        LineRenderer line = aim.AddComponent<LineRenderer>();
        line.Width = 0.12f;
        line.Color = new Color(1f, 0.3f, 0.45f, 0.95f);
        line.EndColor = new Color(1f, 0.3f, 0.45f, 0.4f);
        // The line starts at the hero's position and bends at x 5.9, just short of the wall face
        // at 6; half its width is 0.06, so it stays clear of the wall. The points are fixed
        // numbers, so moving the hero or the wall means editing them too.
        line.SetPositions([new Vector3(0f, 0.5f, -5f), new Vector3(5.9f, 0.5f, 0.5f), new Vector3(1.5f, 0.5f, 6.5f)]);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var eye = new Vector3(0f, 15f, -13.5f);
        cameraObject.Transform.LocalPosition = eye;
        // Target minus eye gives the view direction, here (0, -15, 14.5), about 46 degrees
        // downward, toward the floor point beneath the crate.
        cameraObject.Transform.LocalRotation = VectorMath.LookRotation(new Vector3(0f, 0f, 1f) - eye);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.IsMain = true;

        var sun = new GameObject("Sun");
        // The light's forward axis points steeply down, leaning toward negative x and the far
        // wall.
        sun.Transform.LocalRotation = VectorMath.LookRotation(new Vector3(-0.35f, -1f, 0.55f));
        sun.AddComponent<Light>();

        // Adding the root brings in the parts and the aim line as its children; the other three
        // have no parent and need their own calls.
        world.Add(root);
        world.Add(cameraObject);
        world.Add(sun);
        world.Add(BuildHud());
    }

    private static GameObject BuildHud()
    {
        var canvasObject = new GameObject("Hud");
        canvasObject.AddComponent<Canvas>();

        // Anchors run from 0 to 1 across the parent with y upward, so (0.5, 1) is the top centre
        // and a negative y offset moves down from it.
        UiText title = Label(canvasObject, "Title", "Ricochet", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(420f, 70f), 56f);
        title.Color = new Color(0.15f, 0.18f, 0.3f);

        GameObject frame = Element(canvasObject, "HealthFrame", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(300f, 34f));
        UiImage back = frame.AddComponent<UiImage>();
        back.Sprite = SpriteShape.RoundedRect;
        // Half the height of 34, which rounds the ends into full semicircles; the fill does the
        // same with 12 for its height of 24.
        back.CornerRadius = 17f;
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        // Being a child centred on the frame, the fill moves with it and leaves a border of 6 at
        // each end and 5 above and below.
        GameObject fill = Element(frame, "HealthFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(288f, 24f));
        UiImage bar = fill.AddComponent<UiImage>();
        bar.Sprite = SpriteShape.RoundedRect;
        bar.CornerRadius = 12f;
        bar.Color = HealthColor;
        bar.FillAmount = 0.5f;

        for (int i = 0; i < 3; i++)
        {
            // Offsets come out as -60, 0 and 60, centring the row; stars 52 wide at a spacing of
            // 60 leave gaps of 8.
            GameObject star = Element(canvasObject, "Star" + i, new Vector2(0.5f, 1f), new Vector2(-60f + 60f * i, -200f), new Vector2(52f, 52f));
            UiImage image = star.AddComponent<UiImage>();
            image.Sprite = SpriteShape.Star;
            // The first two stars are gold and the last is a faint grey, showing two out of three.
            image.Color = i < 2 ? new Color(1f, 0.8f, 0.15f) : new Color(0.3f, 0.3f, 0.35f, 0.6f);
        }

        GameObject pause = Element(canvasObject, "PauseButton", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(80f, 80f));
        UiImage pauseImage = pause.AddComponent<UiImage>();
        pauseImage.Sprite = SpriteShape.Circle;
        pauseImage.Color = new Color(0.15f, 0.18f, 0.3f, 0.85f);
        pause.AddComponent<UiButton>();
        // The two letters serve as the pause bars. UiText turns RaycastTarget off, so a press on
        // them passes through to the button's circle.
        Label(pause, "Bars", "II", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), 40f);

        GameObject hint = Element(canvasObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(90f, 90f));
        UiImage hand = hint.AddComponent<UiImage>();
        hand.Sprite = SpriteShape.Hand;
        hand.Color = new Color(0.15f, 0.18f, 0.3f, 0.85f);
        UiText prompt = Label(canvasObject, "Prompt", "Drag to aim, release to throw", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(500f, 40f), 30f);
        prompt.Color = new Color(0.15f, 0.18f, 0.3f);
        return canvasObject;
    }

    private static GameObject Part(GameObject root, string name, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color, float emissive = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // The size goes to the renderer and the transform's scale is left alone, so a child of a
        // part would not be stretched.
        renderer.Size = size;
        renderer.Material = new Material(color, emissive, name);
        return go;
    }

    private static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        UiRect rect = go.AddComponent<UiRect>();
        // With both anchors at the same point the rectangle does not stretch with its parent, and
        // SizeDelta is its full width and height.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    private static UiText Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        // Colour and alignment keep their defaults, so text is centred in the rectangle; callers
        // wanting another colour set it on the returned label.
        UiText label = Element(parent, name, anchor, position, size).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }
}
