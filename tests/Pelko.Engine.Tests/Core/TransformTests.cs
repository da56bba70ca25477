/*
 * Checks the transform hierarchy: local against world values, reparenting, axis directions and the
 * conversion between Euler angles and quaternions. Expected values are worked out by hand, mostly
 * from 90° turns that move one axis onto another. Comparisons go through Near and SameRotation,
 * because rotations leave small float errors. Values are read straight after being set, with no
 * frame stepped in between.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;
    private readonly Headless _h = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same turn, so the absolute dot product is
    /// compared with 1 rather than the components with each other.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPlacementOrTheLocalValuesAsAsked(bool keepWorldPlacement)
    {
        var parent = _h.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = _h.World.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(4, 0, 0);
        child.LocalEulerAngles = new Vector3(10, 20, 30);
        child.LocalScale = new Vector3(3);
        // World and local values are both captured before the move, since reparenting keeps one
        // set and changes the other.
        var (position, rotation, scale, forward) = (child.Position, child.Rotation, child.LossyScale, child.Forward);
        var (localPosition, localRotation) = (child.LocalPosition, child.LocalRotation);

        child.SetParent(parent, keepWorldPlacement);

        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child.SceneObject, _h.World.Roots);
        if (keepWorldPlacement)
        {
            Near(position, child.Position);
            SameRotation(rotation, child.Rotation);
            Near(scale, child.LossyScale);
            Near(forward, child.Forward);
            // A world scale of 3 under a parent scaled by 2 needs a local scale of 3 / 2 = 1.5.
            Near(new Vector3(1.5f), child.LocalScale);
        }
        else
        {
            Near(localPosition, child.LocalPosition);
            SameRotation(localRotation, child.LocalRotation);
            // Local (4,0,0) scaled by 2 and turned 90° about Y lands at -Z of the parent.
            Near(new Vector3(1, 2, -5), child.Position);
        }

        // Detaching without the second argument keeps the world placement, so the child stays
        // where each case left it and becomes a root again.
        child.SetParent(null);
        Near(keepWorldPlacement ? position : new Vector3(1, 2, -5), child.Position);
        Assert.Contains(child.SceneObject, _h.World.Roots);
    }

    [Fact]
    public void MovingAParentMovesItsChildren()
    {
        var parent = _h.World.CreateObject("parent").Transform;
        var child = _h.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), child.Position);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        // A turn of +90° about Y carries +Z onto +X, and the child's offset goes with it.
        Near(new Vector3(1, 0, 0), child.Position);
        child.Position = new Vector3(5, 0, 0);
        // Setting a world position runs the parent's turn backwards: world +X is the parent's
        // local +Z.
        Near(new Vector3(0, 0, 5), child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]
    public void AxesFollowTheRotation(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        // Each row holds the angles, then the expected forward, right and up axes. In the third
        // row a pitch of +90° points forward to -Y, so positive pitch looks down.
        var t = _h.World.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
        Near(new Vector3(ux, uy, uz), t.Up);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        // Three different non-zero angles are used because turns about different axes don't
        // commute; a wrong order would give another rotation.
        var combined = EulerAngles.ToQuaternion(new Vector3(30, 40, 50));
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180);
        // Hamilton order: the rightmost turn applies first.
        SameRotation(y * x * z, combined);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 135, 270)]
    [InlineData(300, 10, 200)]
    [InlineData(89, 0, 0)]
    [InlineData(0, 359, 1)]
    public void EulerAnglesRoundTripInTheirWrappedRange(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        SameRotation(EulerAngles.ToQuaternion(new Vector3(x, y, z)), EulerAngles.ToQuaternion(back));
        // Outside this pitch range the same rotation has another set of angles, for instance (120,
        // 0, 0) equals (60, 180, 180). Such a row would be checked by rotation only, not angle by
        // angle.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back);
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0, 360));
    }

    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        var parent = _h.World.CreateObject("parent").Transform;
        var child = _h.World.CreateObject("child", parent).Transform;
        // Accepting this would make a cycle in the hierarchy. The call must throw and leave the
        // existing parent link as it was.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivatesTheObject()
    {
        var hidden = _h.World.CreateObject("hidden");
        hidden.SetActive(false);
        var obj = _h.World.CreateObject("obj");
        obj.Transform.SetParent(hidden.Transform);
        // The object's own flag stays on; only the state inherited through the hierarchy changes.
        Assert.True(obj.ActiveSelf);
        Assert.False(obj.ActiveInHierarchy);
    }
}
