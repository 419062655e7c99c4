/*
 * Checks that a physics world whose bodies have all gone to sleep loses nothing by it. Pitch
 * builds the world, lets both discs come to rest in RunUntilAsleep and then disturbs them in Wake,
 * by the name the theory passes in. The comparison test runs two such worlds in lockstep, one
 * holding a Drifter that stays awake, and demands identical positions and rotations. The waiter
 * tests hang a BodyWaiter on a disc and check that it steps whenever the disc is awake.
 * RunUntilAsleep must come before Wake, or nothing is asleep to be woken.
 */
using System.Numerics;
using TableFlick.Engine.Physics;

namespace TableFlick.Engine.Tests.Physics;

/// <summary>
/// Once every body sleeps the steps skip their walks over the bodies. Whatever wakes a body must bring them back: frame
/// by frame the bodies stand exactly as in a world where one far-off body never sleeps, so the walks never stop.
/// </summary>
public sealed class SleepingWorldTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Each name must match a case in Pitch.Wake letter for letter. That switch has no default, so
    /// a name it lacks would disturb nothing and the theories would fail on their closing asserts.
    /// </summary>
    public static TheoryData<string> Wakers => new()
    {
        "a velocity",
        "a spin",
        "an impulse",
        "a move by hand",
        "a turn by hand",
        "a wall put down across it",
        "its collider switched off and on inside a wall",
        "a new body dropped onto it",
        "a heavier mass, then a push",
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_world_woken_by_anything_moves_as_a_world_that_never_sleeps(string waker)
    {
        using var sleeping = new Pitch(keepAwake: false);
        using var awake = new Pitch(keepAwake: true);
        sleeping.RunUntilAsleep();
        awake.RunUntilAsleep();

        sleeping.Wake(waker);
        awake.Wake(waker);
        // Read after Wake, so that a position set by hand does not count as movement; for the
        // disc, only what the following steps do can satisfy the last assert.
        var start = sleeping.Disc.Transform.Position;
        for (var frame = 0; frame < 150; frame++)
        {
            sleeping.World.RunSeconds(Frame);
            awake.World.RunSeconds(Frame);
            // Were the drifter to fall asleep, this world could skip its walks too, and comparing
            // the two would prove nothing.
            Assert.True(awake.Drifter!.Body!.Awake);
            foreach (var (a, b) in new[] { (sleeping.Disc, awake.Disc), (sleeping.Other, awake.Other) })
            {
                // Exact equality without a tolerance: both worlds take the same steps from the
                // same state, so the smallest difference means that sleeping changed the result.
                Assert.True(a.Transform.Position == b.Transform.Position && a.Transform.Rotation == b.Transform.Rotation, $"{waker}, frame {frame}: {a.SceneObject.Name} at {a.Transform.Position}, {b.Transform.Position} in the awake world");
            }
        }

        // Two worlds in which nothing happens would also agree in every frame, so at least one
        // disc has to have moved.
        Assert.True(sleeping.Disc.Transform.Position != start || sleeping.Other.Transform.Position != sleeping.OtherStart, $"{waker}: nothing moved");
    }

    // A component waiting on a body may sleep while it rests: whatever wakes the body must have woken it by its step.
    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_component_waiting_on_a_resting_body_steps_in_every_frame_the_body_is_awake(string waker)
    {
        using var pitch = new Pitch(keepAwake: false);
        var waiter = pitch.Disc.SceneObject.AddComponent(new BodyWaiter(pitch.Disc));
        pitch.RunUntilAsleep();
        // One more frame after the discs rest lets the waiter's OnLateUpdate find its body asleep
        // and call Sleep.
        pitch.World.RunSeconds(Frame);
        Assert.True(waiter.IsAsleep);

        pitch.Wake(waker);
        var awakeFrames = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            pitch.World.RunSeconds(Frame);
            awakeFrames += pitch.Disc.IsAwake ? 1 : 0;
            // The rule runs one way only: an awake body requires a step, while a step in a frame
            // that ends with the body asleep is allowed.
            Assert.True(!pitch.Disc.IsAwake || waiter.SteppedThisFrame, $"{waker}, frame {frame}: the body is awake and its waiter did not step");
        }

        Assert.True(awakeFrames > 0, $"{waker}: the body never woke");
    }

    /// <summary>
    /// No frame runs between the moves and the asserts, so the waiter has to be woken by the
    /// assignment to the position itself, and only by that of its own body.
    /// </summary>
    [Fact]
    public void Another_body_moved_by_hand_leaves_a_resting_bodys_waiter_asleep_and_its_own_move_wakes_it()
    {
        using var pitch = new Pitch(keepAwake: false);
        var waiter = pitch.Disc.SceneObject.AddComponent(new BodyWaiter(pitch.Disc));
        pitch.RunUntilAsleep();
        pitch.World.RunSeconds(Frame);

        pitch.Other.Transform.Position += new Vector3(0f, -0.5f, 0f);
        Assert.True(waiter.IsAsleep);
        pitch.Disc.Transform.Position += new Vector3(0f, 0.5f, 0f);
        Assert.False(waiter.IsAsleep);
    }

    /// <summary>Steps while its body is awake and sleeps once the body rests, as the ball's friction does.</summary>
    private sealed class BodyWaiter(Rigidbody body) : Scenes.Component
    {
        private long _steppedIn = -1;

        public bool SteppedThisFrame => _steppedIn == Runtime.Clock.FrameCount;

        /// <summary>
        /// Registers once and never renews it, so this single call has to serve for each later wake
        /// of the body.
        /// </summary>
        protected internal override void OnCreate() => body.WakeWithBody(this);

        protected internal override void OnUpdate() => _steppedIn = Runtime.Clock.FrameCount;

        protected internal override void OnLateUpdate()
        {
            if (!body.IsAwake)
            {
                Sleep();
            }
        }
    }

    /// <summary>Two discs that come to rest, and, in the world kept awake, a body drifting far away from them for ever.</summary>
    private sealed class Pitch : IDisposable
    {
        /// <summary>
        /// The drag brings both discs to rest. The drifter starts 200 units off on both axes and at
        /// 0.5 units a second covers only about 6 units in the 600 + 150 frames (12.5 s) a test may
        /// run, so it never meets them.
        /// </summary>
        public Pitch(bool keepAwake)
        {
            Disc = World.Disc("Unit", new Vector2(0f, 0f), drag: 2f);
            Other = World.Disc("Other", new Vector2(-3f, 0f), drag: 2f);
            if (keepAwake)
            {
                Drifter = World.Disc("Drifter", new Vector2(200f, 200f));
                Drifter.Velocity = new Vector3(0.5f, 0f, 0f);
            }
        }

        public PitchWorld World { get; } = new();

        public Rigidbody Disc { get; }

        public Rigidbody Other { get; }

        public Rigidbody? Drifter { get; }

        /// <summary>
        /// Holds the resting place only once RunUntilAsleep has finished; before that it is the
        /// zero vector.
        /// </summary>
        public Vector3 OtherStart { get; private set; }

        /// <summary>
        /// Pushes the disc first, so that sleep is reached from motion, and gives up after 600
        /// frames, which is 10 seconds; the assert then fails if either disc is still awake.
        /// </summary>
        public void RunUntilAsleep()
        {
            Disc.Velocity = new Vector3(0.5f, 0.2f, 0f);
            for (var frame = 0; frame < 600 && (Disc.Body!.Awake || Other.Body!.Awake); frame++)
            {
                World.RunSeconds(Frame);
            }

            Assert.False(Disc.Body!.Awake || Other.Body!.Awake);
            OtherStart = Other.Transform.Position;
        }

        public void Wake(string waker)
        {
            switch (waker)
            {
                case "a velocity":
                    Disc.Velocity = new Vector3(2f, 1f, 0f);
                    break;
                case "a spin":
                    Disc.AngularVelocity = new Vector3(0f, 0f, 6f);
                    break;
                case "an impulse":
                    Disc.AddImpulse(new Vector3(0f, 3f, 0f));
                    break;
                case "a move by hand":
                    // Puts the centres 1 unit apart. Two discs of radius 0.75 need 1.5, so they
                    // overlap by half a unit and the steps have something to push apart.
                    Disc.Transform.Position = Other.Transform.Position + new Vector3(1f, 0f, 0f);
                    break;
                case "a turn by hand":
                    Disc.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f) * Disc.Transform.Rotation;
                    // A turn changes no position, and the comparison test ends by asking for a
                    // changed one; this push supplies it.
                    Other.Velocity = new Vector3(0f, 0.5f, 0f);
                    break;
                case "a wall put down across it":
                    World.Box("Wall", Disc.Transform.Position + new Vector3(0.5f, 0f, 0f), new Vector3(1f, 4f, 1f));
                    break;
                case "its collider switched off and on inside a wall":
                    var collider = Disc.SceneObject.GetComponent<DiscCollider>()!;
                    collider.Enabled = false;
                    World.Box("Wall", Disc.Transform.Position + new Vector3(0.6f, 0f, 0f), new Vector3(1f, 4f, 1f));
                    // A step must pass while the collider is off, otherwise switching it off and
                    // on again would cancel out before the physics saw either.
                    World.RunSeconds(Frame);
                    collider.Enabled = true;
                    break;
                case "a new body dropped onto it":
                    var at = Disc.Transform.Position;
                    World.Ball(new Vector2(at.X + 0.5f, at.Y + 0.1f));
                    break;
                case "a heavier mass, then a push":
                    Disc.Mass = 6f;
                    // Aims at the disc with four times the gap as speed: 3 units apart gives 12
                    // units a second. The new mass shows in the motion only through such a hit.
                    Other.Velocity = (Disc.Transform.Position - Other.Transform.Position) * 4f;
                    break;
            }
        }

        public void Dispose() => World.Dispose();
    }
}
