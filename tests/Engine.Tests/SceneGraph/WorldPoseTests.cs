/*
 * Checks a transform's world pose after one change somewhere along a grandparent, parent and child
 * chain. The theory builds the chain, reads the child's four world values once, makes the change
 * named by its string and compares fresh reads with values worked out by Expected and
 * ExpectedRotation. Those two helpers walk up Parent and combine local values, so they do not read
 * the world properties under test.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Tests.SceneGraph;

/// <summary>World poses are kept between reads; every change of the object or an ancestor must show at the next read.</summary>
public sealed class WorldPoseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Changes => ["grandparent moves", "parent turns", "grandparent scales", "child moves", "parent changes", "grandparent set in world"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_shows_at_the_next_read(string change)
    {
        var runtime = _host.Runtime;
        var grandparent = runtime.CreateObject("Grandparent").Transform;
        var parent = runtime.CreateObject("Parent").Transform;
        var other = runtime.CreateObject("Other").Transform;
        var child = runtime.CreateObject("Child").Transform;
        parent.SetParent(grandparent);
        child.SetParent(parent);
        grandparent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        other.LocalPosition = new Vector3(-4f, 0f, 0f);
        child.LocalPosition = new Vector3(2f, 0f, 0f);
        // These reads fill whatever is kept. Without them the change would come before the first
        // read, and a stale value could not show up.
        _ = (child.Position, child.Rotation, child.LocalToWorld, child.WorldToLocal);

        switch (change)
        {
            case "grandparent moves": grandparent.LocalPosition += new Vector3(0f, 5f, 0f); break;
            case "parent turns": parent.LocalEulerAngles = new Vector3(0f, 0f, 120f); break;
            case "grandparent scales": grandparent.LocalScale = new Vector3(2f, 2f, 2f); break;
            case "child moves": child.LocalPosition = new Vector3(0f, 3f, 0f); break;
            case "parent changes": child.SetParent(other); break;
            case "grandparent set in world": grandparent.Position = new Vector3(9f, 9f, 9f); break;
        }

        // Worked out from the local values as they stand after the change, so it holds whether
        // SetParent keeps the local or the world pose.
        var expected = Expected(child);
        Assert.Equal(expected.Translation, child.Position);
        Assert.True(Quaternion.Dot(ExpectedRotation(child), child.Rotation) > 0.99999f, $"rotation {child.Rotation}");
        Assert.Equal(expected, child.LocalToWorld);
        Assert.True(Matrix4x4.Invert(expected, out var inverse));
        Assert.Equal(inverse, child.WorldToLocal);
    }

    private static Matrix4x4 Expected(Transform transform)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation, then the parent's.
        var local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) * Matrix4x4.CreateTranslation(transform.LocalPosition);
        return transform.Parent is null ? local : local * Expected(transform.Parent);
    }

    private static Quaternion ExpectedRotation(Transform transform) =>
        transform.Parent is null ? transform.LocalRotation : Quaternion.Concatenate(transform.LocalRotation, ExpectedRotation(transform.Parent));
}
