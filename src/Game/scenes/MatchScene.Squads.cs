using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Scenes;

/// <summary>The ball, the three squads (side 1, the second human, the CPU), their managers and the aiming markers.</summary>
internal sealed partial class MatchScene
{
    public const int UnitsPerSquad = 5;

    /// <summary>A disc is 1.5 across and 0.4 thick, standing face-on to the camera.</summary>
    public const float UnitDiameter = 1.5f;

    public const float UnitThickness = 0.4f;

    public const float BallDiameter = 0.8f;

    /// <summary>Rim colours of the two sides, the colours of their shot-clock bars: both sides may wear the same flag.</summary>
    private static readonly Color SideOneRim = Color.FromHex(0x2F86E8);
    private static readonly Color SideTwoRim = Color.FromHex(0xE2404F);

    /// <summary>The ball's kick-off spot.</summary>
    public static readonly Vector3 KickOffSpot = new(0f, -0.81f, PlayDepth);

    private void BuildBall()
    {
        Make("Ball", Tags.Ball).At(KickOffSpot.X, KickOffSpot.Y, KickOffSpot.Z).Sized(BallDiameter, BallDiameter, BallDiameter)
            .Solid(Shape.Sphere, Color.White)
            .With(new SphereCollider { Material = MatchPhysics.Ball() })
            .With(new Rigidbody { Mass = MatchPhysics.BallMass, Drag = MatchPhysics.BallRunningDrag, AngularDrag = MatchPhysics.UnitAngularDrag })
            .With(new TrailRenderer { StartWidth = 0.6f, Lifetime = 0.3f })
            .With<AudioSource>()
            .With(new BallManager { ballHitPost = Sounds.PostHit });
    }

    private void BuildSquads()
    {
        BuildSquadManagers();
        for (var i = 0; i < UnitsPerSquad; i++)
        {
            Human(Tags.Player, i, 1f);
        }

        for (var i = 0; i < UnitsPerSquad; i++)
        {
            Human(Tags.Player2, i, -1f);
        }

        for (var i = 0; i < UnitsPerSquad; i++)
        {
            var unit = Unit(Tags.Opponent, i, -1f, out var selection);
            unit.With(new OpponentUnitController { selectionCircle = selection, unitsBallHit = Sounds.BallHit });
        }
    }

    private void BuildSquadManagers()
    {
        Make(Tags.PlayerAI, Tags.PlayerAI).With(new PlayerAI { availableFlags = _content.Flags });
        Make(Tags.OpponentAI, Tags.OpponentAI).With(new OpponentAI { availableFlags = _content.Flags });
    }

    private void Human(string tag, int index, float mirror)
    {
        var unit = Unit(tag, index, mirror, out var selection);
        unit.With(new playerController { selectionCircle = selection })
            .With(new playerColliderManager { unitsBallHit = Sounds.BallHit, unitsGeneralHit = Sounds.UnitHit });
    }

    /// <summary>A disc on its formation-0 spot (x times <paramref name="mirror"/>), with its own selection circle.</summary>
    private Piece Unit(string tag, int index, float mirror, out SceneObject selection)
    {
        var spot = FormationManager.getPositionInFormation(0, index);
        return Disc($"{tag}-{index + 1}", tag, new Vector2(spot.X * mirror, spot.Y), mirror > 0f, out selection)
            .With(new DiscCollider { Material = MatchPhysics.Unit() })
            .With(new Rigidbody { Mass = MatchPhysics.UnitMass, Drag = MatchPhysics.UnitDrag, AngularDrag = MatchPhysics.UnitAngularDrag })
            .With<AudioSource>();
    }

    /// <summary>The look of a unit: a disc in the first flag, its rim in its side's colour, and its selection glow.</summary>
    private Piece Disc(string name, string tag, Vector2 at, bool sideOne, out SceneObject selection)
    {
        var unit = Make(name, tag).At(at.X, at.Y, PlayDepth).Turned(90f, 0f, 0f)
            .Sized(UnitDiameter, UnitThickness, UnitDiameter)
            .Solid(Shape.Cylinder, Color.White, _content.Flags[0]);

        // Children of the disc, turned back to face the camera, just behind it (local y is world +z): a thin rim in the
        // side's colour, and the selection glow behind that.
        Make($"{name}-rim").Under(unit).At(0f, 0.6f, 0f).Turned(-90f, 0f, 0f).Sized(1.14f, 1.14f, 1f)
            .Ring(null, 0.86f, sideOne ? SideOneRim : SideTwoRim);

        // The glow's inner edge hides behind the disc, so a band about a third of a unit wide glows around it.
        selection = Make($"{name}-selection").Under(unit).At(0f, 0.75f, 0f).Turned(-90f, 0f, 0f).Sized(1.45f, 1.45f, 1f)
            .Ring(Art.SelectionRing, 0.75f);
        return unit;
    }

    private void BuildAiming()
    {
        Make(Tags.MouseHelperBegin, Tags.MouseHelperBegin).At(0f, 0f, PlayDepth).With<mouseFollow>();

        // The aim of a side played from another machine; idle when both sides play here.
        Make("remoteAim").With<RemoteAim>();

        // The shot-line marker only serves the development view.
        Make(Tags.MouseHelperEnd, Tags.MouseHelperEnd).At(0f, 0f, PlayDepth).Sized(0.3f, 0.3f, 0.3f).Solid(Shape.Sphere, Color.Yellow).Unseen();
        // Both draw over the walls and the discs: an aim near a wall, or a circle behind its own disc, stays in sight.
        Make(Tags.HelperArrow, Tags.HelperArrow).At(0f, 0f, -1.5f).Picture(Art.Arrow).OverSolids();
        Make(Tags.ShootCircle, Tags.ShootCircle).At(0f, 0f, -0.45f).Picture(Art.PowerCircle).OverSolids();
    }
}
