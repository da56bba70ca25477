namespace Pelko.Engine.Tracking;

/// <summary>Why a target has the status it has.</summary>
public enum StatusDetail
{
    Normal = 0,
    Unknown = 1,
    Initializing = 2,
    ExcessiveMotion = 3,
    InsufficientFeatures = 4,
    PartlyOutOfView = 5,
    OutOfView = 6,
    Relocalizing = 7,
    WrongScale = 8,
}
