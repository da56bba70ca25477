using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Startup;

namespace Pelko.Sharing;

/// <summary>
/// The share sheet of the desktop, drawn in the app's own window: the photo, its subject and date, and one button
/// for each thing the desktop can do with it (<see cref="ShareChoiceButton"/> below this object; a choice whose
/// program is missing is hidden). Choices that hand the photo to another program close the panel; saving and
/// copying keep it open with a short confirmation. Main thread.
/// </summary>
public sealed class SharePanel : Component, IShareSheet
{
    public const float MessageSeconds = 3f;

    /// <summary>The panel's window, shown by <see cref="Show"/> and hidden by <see cref="Close"/>.</summary>
    public SceneObject? panel;
    public TextLabel? subjectLabel;
    public TextLabel? textLabel;
    public UIImage? preview;
    public SceneObject? doneMessage;
    public SceneObject? failedMessage;

    private readonly Texture _previewPicture = new() { Name = "share preview" };
    private ScheduledCall? _messagesHiding;

    /// <summary>What the panel is showing; null while it is closed.</summary>
    public ShareRequest? Request { get; private set; }

    public void Show(ShareRequest request)
    {
        Request = request;
        var targets = World.Services.Get<IShareTargets>();
        foreach (var button in GetComponentsInChildren<ShareChoiceButton>(includeInactive: true))
            button.SceneObject.SetActive(targets?.IsAvailable(button.choice) == true);
        foreach (var label in GetComponentsInChildren<LocalizedLabel>(includeInactive: true))
            label.Apply(LanguageData.CurrentLanguageCode);
        if (subjectLabel.Alive() is { } subject) subject.Text = request.Subject;
        if (textLabel.Alive() is { } text) text.Text = request.Text;
        if (preview.Alive() is { } image) image.texture = LoadPreview(request.FilePath) ? _previewPicture : null;
        HideMessages();
        panel.Alive()?.SetActive(true);
    }

    /// <summary>Carries out a choice for the photo shown; nothing while the panel is closed or the choice is not offered.</summary>
    public void Run(ShareChoice choice)
    {
        if (Request is not { } request || World.Services.Get<IShareTargets>() is not { } targets || !targets.IsAvailable(choice)) return;
        HideMessages();
        if (!targets.Run(choice, request, out var message))
        {
            Log.Error($"share {choice} of {request.FilePath} failed: {message}");
            ShowMessage(failedMessage);
            return;
        }
        Log.Info($"share {choice}: {message}");
        if (choice is ShareChoice.SaveCopy or ShareChoice.Copy) ShowMessage(doneMessage);
        else Close();
    }

    public void Close()
    {
        Request = null;
        _messagesHiding?.Cancel();
        panel.Alive()?.SetActive(false);
    }

    private bool LoadPreview(string path)
    {
        try
        {
            return _previewPicture.LoadImage(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"share panel: the photo {path} cannot be shown: {e.Message}");
            return false;
        }
    }

    private void ShowMessage(SceneObject? message)
    {
        if (message.Alive() is not { } shown) return;
        shown.SetActive(true);
        _messagesHiding = Schedule(HideMessages, MessageSeconds);
    }

    private void HideMessages()
    {
        _messagesHiding?.Cancel();
        doneMessage.Alive()?.SetActive(false);
        failedMessage.Alive()?.SetActive(false);
    }
}
