using System.Collections;
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Demo;

/// <summary>
/// Drives the host's demo scene: a button that logs, a timed call that fills a label, and a routine that turns a
/// mesh and bobs a sprite, so every part of the host shows on one screen.
/// </summary>
public sealed class DemoController : Component
{
    public TextLabel? status;
    public Transform? spinner;
    public Transform? bobber;

    private int _clicks;

    public void OnDemoButton()
    {
        _clicks++;
        Log.Info("demo button clicked");
        if (status is not null) status.Text = $"Hello! ({_clicks})";
    }

    protected override void OnStart()
    {
        Schedule(ShowReady, 1f);
        StartRoutine(Animate());
    }

    private void ShowReady()
    {
        Log.Info("demo timed call");
        if (status is not null && _clicks == 0) status.Text = "Ready: press the button";
    }

    private IEnumerator Animate()
    {
        var start = bobber?.LocalPosition ?? Vector3.Zero;
        while (true)
        {
            var t = (float)World.Time.SinceStart;
            if (spinner is not null) spinner.LocalEulerAngles = new Vector3(20, t * 45, 0);
            if (bobber is not null) bobber.LocalPosition = start + new Vector3(0, MathF.Sin(t * 2) * 0.15f, 0);
            yield return Wait.NextFrame;
        }
    }
}
