/*
 * Drives units into the ball or into each other on a small field and reads the audio history to
 * see which contacts made a sound. Hit stages one contact through the physics, and Plays counts
 * the ball hits started by one unit's own source. The history builds up over a test, so a count
 * covers each Hit made before it.
 */
using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Game.Tests.Squads;

public sealed class ContactSoundTests
{
    [Fact]
    public void A_unit_touching_the_ball_twice_while_its_sound_plays_is_heard_once()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-4");

        Hit(field, unit, field.Ball);
        Hit(field, unit, field.Ball);

        Assert.Equal(1, Plays(field, unit));
    }

    [Fact]
    public void Contacts_between_units_are_silent()
    {
        // The CPU's units are needed here so that both a same-side and a cross-side contact are
        // tried. The whole history must be empty, so a play by either unit or with another clip
        // would fail too.
        using var field = SquadField.Start(cpu: true);
        var unit = field.Unit("PlayerUnit-4");
        var cpuUnit = field.Unit("Opponent-Player-1");

        Hit(field, unit, field.Unit("PlayerUnit-5"));
        Hit(field, cpuUnit, unit);

        Assert.Empty(field.Runtime.Audio.History);
    }

    [Fact]
    public void A_cpu_unit_touching_the_ball_plays_its_ball_hit()
    {
        using var field = SquadField.Start(cpu: true);
        var cpuUnit = field.Unit("Opponent-Player-2");

        Hit(field, cpuUnit, field.Ball);

        Assert.Equal(1, Plays(field, cpuUnit));
    }

    /// <summary>Sends <paramref name="mover"/> from just beside <paramref name="still"/> into it and lets them touch.</summary>
    private static void Hit(SquadField field, SceneObject mover, SceneObject still)
    {
        var body = mover.GetComponent<Rigidbody>()!;
        mover.Transform.Position = still.Transform.Position + new Vector3(2f, 0f, 0f);
        body.Velocity = new Vector3(-20f, 0f, 0f);
        field.Host.RunFrames(6);
        body.Velocity = Vector3.Zero;
        still.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Source, kind and clip must all match, so a sound from the ball or another unit does not add
    /// to the count.
    /// </summary>
    private static int Plays(SquadField field, SceneObject unit)
    {
        var source = unit.GetComponent<AudioSource>();
        var count = 0;
        foreach (var request in field.Runtime.Audio.History)
        {
            if (request.Source == source && request.Kind == AudioRequestKind.Play && request.Clip == SquadField.BallHit)
            {
                count++;
            }
        }

        return count;
    }
}
