namespace Pelko.Platform;

/// <summary>What reading a small object gave.</summary>
/// <param name="Body">The object's bytes, or null when the server said it has not changed since the validators sent.</param>
/// <param name="Validators">The validators to send next time: the new ones, or those sent when it had not changed.</param>
public sealed record StorageRead(byte[]? Body, StorageValidators Validators)
{
    public bool NotModified => Body is null;
}
