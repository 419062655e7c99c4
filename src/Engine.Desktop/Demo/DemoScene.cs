/*
 * Builds a fixed demo scene in code, without asset files. Register hands Build to the scene
 * manager under Name, and Build then fills the runtime it is given: camera, pitch, lines, discs,
 * ball, marker and labels. The small helpers each create one named object, and Build and
 * BuildLines add what is special to it. Depth runs along z with the camera at -10, so a smaller z
 * is nearer the viewer, and the layers are stacked by that rule.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Desktop.Demo;

/// <summary>
/// An engine-only scene that shows what the backend draws: a pitch with lines, five discs a side in two flags,
/// a ball, and a Latin and an Arabic label.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public const float PitchLength = 34f;
    public const float PitchWidth = 21f;
    /// <summary>
    /// Centre depth of discs and ball. With DiscThickness 0.5 a disc spans z -0.75 to -0.25, and
    /// the labels at -0.8 lie just in front of it.
    /// </summary>
    public const float UnitDepth = -0.5f;
    public const float DiscDiameter = 2f;
    public const float DiscThickness = 0.5f;

    public static readonly EngineColor PitchColor = EngineColor.FromHex(0x2E8B3A);
    public static readonly EngineColor ArabicLabelColor = new(1f, 0.85f, 0.1f);

    /// <summary>A small marker behind side 1's keeper that draws over solids, so it shows on the disc's face.</summary>
    public static readonly EngineColor MarkerColor = new(1f, 0f, 1f);

    /// <summary>Where the discs stand, side 1 (x &lt; 0) first; side 2 mirrors it.</summary>
    public static readonly Vector2[] Side1Positions =
    [
        new(-14.5f, 0f), new(-10f, 5f), new(-10f, -5f), new(-5f, 3f), new(-5f, -3f),
    ];

    public const string EnglishText = "TableFlick";
    /// <summary>
    /// Arabic letters run right to left and the digits left to right, so this one label needs both
    /// directions.
    /// </summary>
    public const string ArabicText = "كرة الطاولة 2026";
    public static readonly Vector3 EnglishLabelPosition = new(0f, 8.4f, -0.8f);
    public static readonly Vector3 ArabicLabelPosition = new(0f, -8.4f, -0.8f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// Index counts from 0 and the name from 1: side 1, index 0 gives "Side1-Disc1", which is also
    /// what PressLogger writes for that disc.
    /// </summary>
    public static string DiscName(int side, int index) => $"Side{side}-Disc{index + 1}";

    /// <summary>
    /// Any side but 1 gets x negated and y kept: index 1 is (-10, 5) for side 1 and (10, 5) for
    /// side 2. An index outside Side1Positions throws.
    /// </summary>
    public static Vector3 DiscPosition(int side, int index)
    {
        var p = Side1Positions[index];
        return new Vector3(side == 1 ? p.X : -p.X, p.Y, UnitDepth);
    }

    public static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera", Camera.MainTag);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // 10.5 is half of PitchWidth but written as a number, so a change to PitchWidth does not
        // carry over to it.
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10.5f, Background = EngineColor.FromHex(0x10301A) });

        // The discs' back face: -0.5 + 0.25 = -0.25. The pitch box is 1 deep, so centring it 0.5
        // further back puts its front face exactly here, and the discs rest on it.
        var surface = UnitDepth + (DiscThickness * 0.5f);
        AddShape(runtime, "Pitch", Shape.Box, new Vector3(0f, 0f, surface + 0.5f), new Vector3(PitchLength, PitchWidth, 1f), PitchColor);
        // Lines sit 0.01 nearer the camera than the pitch face; at equal depth the two would
        // compete for the same pixels.
        BuildLines(runtime, surface - 0.01f);

        // Painted once per build and shared by the five discs of a side.
        var red = DemoFlags.Red();
        var blue = DemoFlags.Blue();
        for (var side = 1; side <= 2; side++)
        {
            for (var i = 0; i < Side1Positions.Length; i++)
            {
                var disc = runtime.CreateObject(DiscName(side, i), side == 1 ? "Player" : "Opponent");
                disc.Transform.Position = DiscPosition(side, i);
                // A quarter turn about x points the cylinder's y axis along z, so its round face
                // meets the camera. Scale applies before the turn, which is why the thickness is
                // in y.
                disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                disc.Transform.LocalScale = new Vector3(DiscDiameter, DiscThickness, DiscDiameter);
                var renderer = disc.AddComponent(new ShapeRenderer { Shape = Shape.Cylinder });
                renderer.Material.MainTexture = side == 1 ? red : blue;
                disc.AddComponent(new DiscCollider());
                disc.AddComponent<PressLogger>();
            }
        }

        var ball = AddShape(runtime, "Ball", Shape.Sphere, new Vector3(0f, 0f, UnitDepth), new Vector3(0.8f), EngineColor.White);
        ball.AddComponent(new SphereCollider());
        ball.AddComponent(new TrailRenderer { StartWidth = 0.6f }).Material.Color = EngineColor.White.WithAlpha(0.6f);

        // Half a unit behind the keeper's centre is z 0, inside the pitch box, so only
        // DrawsOverSolids makes it visible.
        var marker = AddShape(runtime, "Keeper-marker", Shape.Quad, DiscPosition(1, 0) + new Vector3(0f, 0f, DiscThickness), new Vector3(0.5f, 0.5f, 1f), MarkerColor);
        var markerRenderer = marker.GetComponent<ShapeRenderer>()!;
        markerRenderer.Material.Unlit = true;
        markerRenderer.DrawsOverSolids = true;

        Label(runtime, "Title-en", EnglishText, EnglishLabelPosition, EngineColor.White);
        Label(runtime, "Title-ar", ArabicText, ArabicLabelPosition, ArabicLabelColor);
    }

    private static void BuildLines(Runtime runtime, float depth)
    {
        const float line = 0.15f;
        var halfLength = PitchLength * 0.5f;
        var halfWidth = PitchWidth * 0.5f;
        var inset = 0.6f;
        // The line's centre is at y 10.5 - 0.6 = 9.9 and its length 34 - 1.2 = 32.8, ending on the
        // centres of the side lines.
        Flat(runtime, "Line-top", new Vector3(0f, halfWidth - inset, depth), new Vector3(PitchLength - (2 * inset), line, 1f));
        Flat(runtime, "Line-bottom", new Vector3(0f, -halfWidth + inset, depth), new Vector3(PitchLength - (2 * inset), line, 1f));
        Flat(runtime, "Line-left", new Vector3(-halfLength + inset, 0f, depth), new Vector3(line, PitchWidth - (2 * inset), 1f));
        Flat(runtime, "Line-right", new Vector3(halfLength - inset, 0f, depth), new Vector3(line, PitchWidth - (2 * inset), 1f));
        Flat(runtime, "Line-halfway", new Vector3(0f, 0f, depth), new Vector3(line, PitchWidth - (2 * inset), 1f));
        var circle = runtime.CreateObject("Centre-circle");
        circle.Transform.Position = new Vector3(0f, 0f, depth);
        circle.Transform.LocalScale = new Vector3(6f, 6f, 1f);
        // The band is 5% of the outer radius: 3 × 0.05 = 0.15, the same width as the straight
        // lines.
        var ring = circle.AddComponent(new ShapeRenderer { Shape = Shape.Ring, RingInnerRatio = 0.95f });
        ring.Material.Unlit = true;
    }

    private static void Flat(Runtime runtime, string name, Vector3 position, Vector3 scale)
    {
        var quad = AddShape(runtime, name, Shape.Quad, position, scale, EngineColor.White);
        // AddShape gives every object a ShapeRenderer, so the lookup cannot be null.
        quad.GetComponent<ShapeRenderer>()!.Material.Unlit = true;
    }

    private static SceneObject AddShape(Runtime runtime, string name, Shape shape, Vector3 position, Vector3 scale, EngineColor color)
    {
        var created = runtime.CreateObject(name);
        created.Transform.Position = position;
        created.Transform.LocalScale = scale;
        created.AddComponent(new ShapeRenderer { Shape = shape }).Material.Color = color;
        return created;
    }

    private static void Label(Runtime runtime, string name, string text, Vector3 position, EngineColor color)
    {
        var label = runtime.CreateObject(name);
        label.Transform.Position = position;
        label.AddComponent(new TextLabel { Text = text, FontSize = 1.6f, Bold = true, Color = color });
    }
}
