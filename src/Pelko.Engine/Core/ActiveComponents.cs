using System.Collections;

namespace Pelko.Engine.Core;

/// <summary>
/// Every active, enabled component of type <typeparamref name="T"/>, in scene order, as <see cref="World.Active{T}"/>
/// gives them. A value, with an enumerator that is a value too: the renderers and the UI walk these several times a
/// frame, and a <c>foreach</c> over it allocates nothing. Like an iterator, it reads the scene when enumeration
/// starts and checks each component as it comes to it; LINQ sees it as an ordinary sequence.
/// </summary>
public readonly struct ActiveComponents<T>(World world) : IEnumerable<T> where T : class
{
    public Enumerator GetEnumerator() => new(world);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The first one, or null when there is none.</summary>
    public T? FirstOrDefault()
    {
        foreach (var match in this) return match;
        return null;
    }

    public struct Enumerator(World world) : IEnumerator<T>
    {
        private Component[]? _ordered;
        private int _index = -1;
        private T? _current;

        public readonly T Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _ordered ??= world.Ordered();
            while (++_index < _ordered.Length)
            {
                if (_ordered[_index] is T match && _ordered[_index].IsActiveAndEnabled)
                {
                    _current = match;
                    return true;
                }
            }
            _index = _ordered.Length;
            _current = null;
            return false;
        }

        public void Reset()
        {
            _ordered = null;
            _index = -1;
            _current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
