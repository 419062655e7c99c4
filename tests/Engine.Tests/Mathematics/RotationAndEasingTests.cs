/*
 * Checks the order and sign of Euler turns and the clamped smoothstep against values worked out by
 * hand. The rotation is tried on bare vectors through Rotation.FromEuler, and again through the
 * transform of an object in a headless host, whose axes have to agree with it. Angles are in
 * degrees.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Mathematics;

namespace TableFlick.Engine.Tests.Mathematics;

public sealed class RotationAndEasingTests
{
    /// <summary>
    /// The last row fixes z before x: 30 degrees about z takes x to (cos 30°, sin 30°, 0), then 90
    /// about x carries the y part into z. In the other order it would stay in y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, new Vector3(0f, -1f, 0f) },
        { new Vector3(90f, 0f, 0f), Vector3.UnitX, Vector3.UnitX },
        { new Vector3(0f, 90f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90f, 0f, 30f), Vector3.UnitX, new Vector3(MathF.Cos(MathF.PI / 6f), 0f, MathF.Sin(MathF.PI / 6f)) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var turned = Vector3.Transform(axis, Rotation.FromEuler(euler));

        Assert.True(Vector3.Distance(expected, turned) < 1e-5f, $"{euler} turned {axis} into {turned}");
    }

    [Fact]
    public void A_unit_standing_at_90_0_0_faces_down_the_pitch()
    {
        using var host = new HeadlessHost();
        var unit = host.Runtime.CreateObject("Unit");
        unit.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), unit.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, unit.Transform.Right) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(90f, 0f, 0f), unit.Transform.LocalEulerAngles) < 1e-3f);
    }

    /// <summary>
    /// The weight is 3t² − 2t³ with t held to 0..1: t = 0.25 gives 0.15625, so 10 to 20 yields
    /// 11.5625, and t = 0.75 gives 0.84375, so 1 to −1 yields −0.6875.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, -0.5f, 10f)]
    [InlineData(10f, 20f, 0f, 10f)]
    [InlineData(10f, 20f, 0.25f, 11.5625f)]
    [InlineData(10f, 20f, 0.5f, 15f)]
    [InlineData(10f, 20f, 1f, 20f)]
    [InlineData(10f, 20f, 3f, 20f)]
    [InlineData(1f, -1f, 0.75f, -0.6875f)]
    public void Smoothstep_clamps_t_and_eases_between_the_ends(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Interpolation.SmoothStep(from, to, t), 5);
}
