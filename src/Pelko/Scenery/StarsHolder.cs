using Pelko.Engine.Scenes;
using Pelko.Reading;

namespace Pelko.Scenery;

/// <summary>
/// A group of stars (the direct children of this object) revealed one at a time, in a fresh random order and
/// with random short pauses, each time its page is shown or its object becomes active. The whole reveal lasts
/// 1.5 to 4.5 seconds whatever the number of stars.
/// </summary>
public sealed class StarsHolder : PageObject
{
#pragma warning disable CS0169 // Kept with the holder's settings; nothing reads or writes it.
    [SceneData] private int childs;
#pragma warning restore CS0169
    private float[] invokings = [];
    private int[] order = [];
    private bool initiated;
    private int counter;

    /// <summary>The order of the current reveal, as child indices (for tests and the log).</summary>
    public IReadOnlyList<int> Order => order;

    public override void OnEnabled()
    {
        Log.Info("onenabled star");
        var n = Transform.ChildCount;
        if (!initiated)
        {
            invokings = new float[n];
            order = new int[n];
            initiated = true;
        }
        counter = 0;
        // The arrays keep their first size: stars added later are hidden but never revealed.
        for (var i = 0; i < n; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(false);
            if (i >= invokings.Length) continue;
            invokings[i] = 1.5f / n + (4.5f / n - 1.5f / n) * (float)World.Random.NextDouble();
            order[i] = i;
        }
        ShuffleOrder(order);
        if (counter < invokings.Length) Schedule(CheckInvoking, invokings[counter]);
    }

    public override void OnDisabled() { }

    protected override void OnEnable() => OnEnabled();

    /// <summary>One step of the reveal (a timed call).</summary>
    public void CheckInvoking()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (counter < order.Length)
        {
            var star = order[counter];
            if (star < Transform.ChildCount) Transform.GetChild(star).SceneObject.SetActive(true);
            counter++;
        }
        if (counter < Transform.ChildCount && counter < invokings.Length) Schedule(CheckInvoking, invokings[counter]);
    }

    /// <summary>Shuffles <paramref name="texts"/> in place (Fisher–Yates), every order equally likely.</summary>
    public void ShuffleOrder(int[] texts)
    {
        for (var i = 0; i < texts.Length; i++)
        {
            var j = World.Random.Next(i, texts.Length);
            (texts[i], texts[j]) = (texts[j], texts[i]);
        }
    }
}
