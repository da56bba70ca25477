using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Tracking;
using Pelko.Tests.Languages;
using Pelko.Tests.Reading;

namespace Pelko.Tests.Tracking;

/// <summary>
/// The pieces cut at the fold of the generated AR scene, posed as a tracker would pose two pages that disagree a
/// little (a steep view): the halves of each piece still meet.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class FoldJoinTests
{
    public static TheoryData<int, string> Pieces() => new()
    {
        { 2, "ship 2" }, { 2, "waves 2" }, { 2, "lightning 2" }, { 2, "rain 2" }, { 5, "fish 5" }, { 6, "thought 6" }, { 10, "balloons 10" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_halves_of_a_piece_across_the_fold_meet_though_the_two_pages_poses_disagree(int spread, string piece)
    {
        using var scene = new ArScene().PastWarnings();
        var letter = (char)('a' + spread - 1);
        var (left, right) = ($"{letter}-1", $"{letter}-2");
        // The book 0.4 m in front of the camera, tilted 60°; the right page's estimate 3° off and 2 mm aside.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 3);
        Pose(scene.Target(left), new Vector3(-0.074f, -0.1f, 0.4f), tilt);
        Pose(scene.Target(right), new Vector3(0.076f, -0.1f, 0.402f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f) * tilt);
        scene.Found(left);
        scene.Found(right);
        scene.Run(0.5f);

        var (a, b) = (Half(scene, left, piece + " left"), Half(scene, right, piece + " right"));
        // Both halves turn about the same point of the spread, with the same lean: their cut edges are one line.
        Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-5f, $"the halves' pivots are {Vector3.Distance(a.Position, b.Position) * 1000:0.###} mm apart");
        Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.99999f, "the halves lean differently");

        // With one page lost, the half on the other follows its own page as it did before.
        scene.Lost(right);
        scene.Run(0.1f);
        Assert.Equal(Vector3.Zero, a.Parent!.LocalPosition);
    }

    private static Transform Half(ArScene scene, string page, string name) =>
        scene.Page(page).Transform.Find("Fold/" + name) ?? throw new InvalidOperationException($"no {name} on {page}'s fold");

    private static void Pose(ImageTarget target, Vector3 position, Quaternion rotation)
    {
        target.Transform.Position = position;
        target.Transform.Rotation = rotation;
    }
}
