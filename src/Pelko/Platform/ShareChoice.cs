namespace Pelko.Platform;

/// <summary>The things the share panel can do with a photo.</summary>
public enum ShareChoice
{
    /// <summary>Open it in the image viewer.</summary>
    Open,

    /// <summary>Show the folder that holds it.</summary>
    ShowFolder,

    /// <summary>Keep a copy in the photo album.</summary>
    SaveCopy,

    /// <summary>Write a mail with the photo attached.</summary>
    Email,

    /// <summary>Put the picture on the clipboard.</summary>
    Copy,
}
