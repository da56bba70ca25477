using Pelko.Engine.Core;

namespace Pelko.Desktop.Scripting;

/// <summary>A running script command. Before each frame it may set the input; after drawing it may read the screen.</summary>
internal interface IScriptAction
{
    /// <summary>Called before the frame runs; returns whether the command is done (or failed).</summary>
    StepResult BeforeFrame(World world);

    /// <summary>Called after the frame is drawn, before it is shown.</summary>
    void AfterDraw(World world)
    {
    }
}
