namespace Pelko.Engine.Core;

public static class DestroyableExtensions
{
    /// <summary>The reference itself, or null once its object has been destroyed: <c>cached.Alive() ?? Find()</c>.</summary>
    public static T? Alive<T>(this T? reference) where T : class, IDestroyable =>
        reference is { IsDestroyed: false } ? reference : null;
}
