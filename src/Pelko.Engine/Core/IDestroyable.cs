namespace Pelko.Engine.Core;

/// <summary>Something that can be destroyed while references to it are still held.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}
