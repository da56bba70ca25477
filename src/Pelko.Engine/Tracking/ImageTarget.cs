using Pelko.Engine.Core;

namespace Pelko.Engine.Tracking;

/// <summary>
/// A printed page the tracker looks for. The tracker sets its status and places its object on the page;
/// handlers on the object hear every change through <see cref="StatusChanged"/>, on the main thread.
/// </summary>
public sealed class ImageTarget : Component
{
    public string targetName = "";

    /// <summary>Printed width of the page in metres; the tracker reads it from the target database when 0.</summary>
    public float widthMetres;

    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    public StatusDetail StatusDetail { get; private set; } = StatusDetail.Unknown;

    public string TargetName => targetName;

    public event Action<ImageTarget, TargetStatusChange>? StatusChanged;

    /// <summary>Sets the status the tracker reports; handlers hear of it only when status or detail changed.</summary>
    public void SetStatus(TrackingStatus status, StatusDetail detail)
    {
        if (status == Status && detail == StatusDetail) return;
        var change = new TargetStatusChange(Status, status, StatusDetail, detail);
        Status = status;
        StatusDetail = detail;
        StatusChanged?.Invoke(this, change);
    }
}
