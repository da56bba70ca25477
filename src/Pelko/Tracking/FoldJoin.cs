using System.Numerics;
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Engine.Tracking;

namespace Pelko.Tracking;

/// <summary>
/// Keeps the pieces cut at a spread's fold in one piece. The tracker poses each page on its own, and from a steep
/// angle the two estimates disagree by millimetres and degrees, enough for the halves of a piece across the fold to
/// part. While both pages are followed, this poses each page's fold holder (the halves stand on it, in their page's
/// frame) from one estimate of the spread: the fold where both pages put it, and the rotation halfway between theirs.
/// With one page followed its holder follows that page alone. On the spread's scene object; runs each frame after
/// the pages have their poses. Main thread.
/// </summary>
public sealed class FoldJoin : Component
{
    public Transform? leftPage;
    public Transform? rightPage;
    public Transform? leftFold;
    public Transform? rightFold;

    /// <summary>A page's width: the distance from a page's centre to the fold.</summary>
    public float pageWidth = ContentLayout.PageWidthMetres;

    protected override void OnLateUpdate()
    {
        if (leftPage is null || rightPage is null || leftFold is null || rightFold is null) return;
        if (!Followed(leftPage) || !Followed(rightPage))
        {
            Rest(leftFold);
            Rest(rightFold);
            return;
        }
        var half = new Vector3(pageWidth / 2, 0, 0);
        var (left, right) = (leftPage.Rotation, rightPage.Rotation);
        if (Quaternion.Dot(left, right) < 0) right = -right;
        var rotation = Quaternion.Normalize(Quaternion.Slerp(left, right, 0.5f));
        var fold = (leftPage.Position + Vector3.Transform(half, left) + rightPage.Position - Vector3.Transform(half, right)) / 2;
        Place(leftFold, fold - Vector3.Transform(half, rotation), rotation);
        Place(rightFold, fold + Vector3.Transform(half, rotation), rotation);
    }

    /// <summary>A page whose target the tracker has a pose of and whose content shows.</summary>
    private static bool Followed(Transform page) =>
        page.SceneObject.ActiveInHierarchy && page.Parent?.SceneObject.GetComponent<ImageTarget>() is { Status: not TrackingStatus.NoPose };

    private static void Place(Transform holder, Vector3 position, Quaternion rotation)
    {
        holder.Position = position;
        holder.Rotation = rotation;
    }

    private static void Rest(Transform holder)
    {
        holder.LocalPosition = Vector3.Zero;
        holder.LocalRotation = Quaternion.Identity;
    }
}
