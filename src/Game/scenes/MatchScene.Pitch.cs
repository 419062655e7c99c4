/*
 * Lays out the static playing field from the pitch's centre and half sizes. BuildPitch places the
 * two ground pictures and the long walls, then runs once per end with side -1 or 1, leaving a gap
 * in the end wall that BuildGoal fills with a net, a walled pocket, posts and a trigger. A
 * replay's stage is built through the same code, so a change here shows there too.
 */
namespace TableFlick.Game.Scenes;

/// <summary>The pitch: its surface, the walls around it, the two goals with their posts and goal triggers.</summary>
internal sealed partial class MatchScene
{
    private const float GoalHalfMouth = 3.5f;
    /// <summary>
    /// Keep this above 2: the trigger's offset is fixed and reaches 2 behind the goal line, while
    /// the back wall starts at this depth.
    /// </summary>
    private const float GoalDepth = 2.6f;
    private const float PostRadius = 0.3f;

    private static readonly Color WallColour = Color.FromHex(0xE8E4D8);
    private static readonly Color NetColour = new(1f, 1f, 1f, 0.35f);

    private void BuildPitch()
    {
        const float t = MatchPhysics.WallThickness;
        const float y0 = PitchCentreY;
        const float top = y0 + PitchHalfWidth;
        const float bottom = y0 - PitchHalfWidth;

        // Larger z lies farther from the camera, so surround (0.3), pitch (0.2) and net (0.1)
        // layer in that order.
        Make("PitchSurround").At(0f, y0, 0.3f).Sized(48f, 26f, 1f).Picture(null, color: Color.FromHex(0x1F6B2A));
        Make("Pitch").At(0f, y0, 0.2f).Sized(2f * PitchHalfLength, 2f * PitchHalfWidth, 1f).Picture(Art.Pitch);

        // Wall takes a centre, so half of t puts the inner face on the pitch's edge; the extra 2t
        // of length fills the corners.
        Wall("WallTop", 0f, top + (t / 2f), (2f * PitchHalfLength) + (2f * t), t);
        Wall("WallBottom", 0f, bottom - (t / 2f), (2f * PitchHalfLength) + (2f * t), t);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (PitchHalfLength + (t / 2f));
            var mouthTop = y0 + GoalHalfMouth;
            var mouthBottom = y0 - GoalHalfMouth;
            var name = side < 0f ? "Left" : "Right";
            // Spans from the mouth's edge to the top wall's outer face: the centre is the mean of
            // those two, the height their difference.
            Wall($"Wall{name}Upper", x, (top + t + mouthTop) / 2f, t, top + t - mouthTop);
            Wall($"Wall{name}Lower", x, (bottom - t + mouthBottom) / 2f, t, mouthBottom - bottom + t);
            BuildGoal(side, name);
        }
    }

    private void BuildGoal(float side, string name)
    {
        const float y0 = PitchCentreY;
        const float sideWall = 0.5f;
        var mouthX = side * PitchHalfLength;
        var depthCentre = side * (PitchHalfLength + (GoalDepth / 2f));

        Make($"Goal{name}Net").At(depthCentre, y0, 0.1f).Sized(GoalDepth, 2f * GoalHalfMouth, 1f).Picture(null, color: NetColour);
        Wall($"Goal{name}Back", side * (PitchHalfLength + GoalDepth + (sideWall / 2f)), y0, sideWall, (2f * GoalHalfMouth) + (2f * sideWall));
        Wall($"Goal{name}SideUpper", depthCentre, y0 + GoalHalfMouth + (sideWall / 2f), GoalDepth, sideWall);
        Wall($"Goal{name}SideLower", depthCentre, y0 - GoalHalfMouth - (sideWall / 2f), GoalDepth, sideWall);

        foreach (var edge in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Centred on the mouth's edge, each post covers 0.3 of it, leaving 7 - 0.6 = 6.4
            // clear.
            Make("GoalPost", Tags.GatePost).At(mouthX, y0 + (edge * GoalHalfMouth), PlayDepth)
                .Turned(90f, 0f, 0f).Sized(2f * PostRadius, 2f, 2f * PostRadius)
                .Solid(Shape.Cylinder, Color.White)
                .With(new DiscCollider { Material = MatchPhysics.Post() });
        }

        // Well behind the line: the ball is over it before it touches the trigger.
        var trigger = side < 0f ? Tags.PlayerGoalTrigger : Tags.OpponentGoalTrigger;
        // The box starts 1 behind the line; a ball of radius 0.4 touches it with its centre 0.6
        // past.
        Make(trigger, trigger).At(side * (PitchHalfLength + 1.5f), y0, PlayDepth).OnLayer(Layers.IgnoreRaycast)
            .Box(new Vector3(1f, 2f * GoalHalfMouth, 2f), trigger: true);

        if (side < 0f)
        {
            Make(Tags.PlayerBasketCenter, Tags.PlayerBasketCenter).At(side * (PitchHalfLength + (GoalDepth / 2f)), y0, PlayDepth);
        }
    }

    /// <summary>A static wall spanning the play depth (z −1.5 to 0.5).</summary>
    private void Wall(string name, float x, float y, float width, float height) =>
        Make(name).At(x, y, PlayDepth).Sized(width, height, 2f).Solid(Shape.Box, WallColour).Box(material: MatchPhysics.Wall());
}
