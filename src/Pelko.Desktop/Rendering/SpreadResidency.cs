using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Tracking;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Which spreads' pictures belong on the GPU. A spread is a scene root that holds image targets (a double page and
/// its pieces); the spread being read is the one whose pictures were drawn last, and the spreads within
/// <see cref="Reach"/> of it in scene order are kept, so the next page turn finds its pictures ready. Pictures of no
/// spread (the UI, the camera's feed) are not this class's to keep or drop. Until a spread is drawn, the book is
/// taken to open at its first. State only: the texture cache asks it once a frame (<see cref="Step"/>) and does the
/// uploads and drops.
/// </summary>
internal sealed class SpreadResidency
{
    /// <summary>Spreads kept on each side of the one being read.</summary>
    public const int Reach = 1;

    private readonly List<Texture[]> _spreads = [];
    private readonly Dictionary<Texture, List<int>> _spreadsOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> _drawn = [];
    private readonly HashSet<Texture> _near = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _dropped = [];
    private int _current;

    /// <summary>The spread being read, counted from 0 in scene order.</summary>
    public int Current => _current;

    public int SpreadCount => _spreads.Count;

    /// <summary>Reads the scene's spreads (on each scene load); the book opens at its first spread again.</summary>
    public void Map(World world)
    {
        _spreads.Clear();
        _spreadsOf.Clear();
        _drawn.Clear();
        foreach (var root in world.Roots)
        {
            if (root.GetComponentsInChildren<ImageTarget>(includeInactive: true).Count == 0) continue;
            var textures = TextureCache.InScene(root).Distinct(ReferenceEqualityComparer.Instance).Cast<Texture>().ToArray();
            foreach (var texture in textures)
            {
                if (!_spreadsOf.TryGetValue(texture, out var spreads)) _spreadsOf[texture] = spreads = [];
                spreads.Add(_spreads.Count);
            }
            _spreads.Add(textures);
        }
        _current = 0;
        FindNear();
    }

    /// <summary>Whether the cache may keep this picture: it belongs to no spread, or to one near the spread being read.</summary>
    public bool IsWanted(Texture texture) => !_spreadsOf.ContainsKey(texture) || _near.Contains(texture);

    /// <summary>The near spreads' pictures, to be decoded ahead.</summary>
    public IReadOnlyCollection<Texture> Near => _near;

    /// <summary>
    /// A picture was drawn this frame. Only a picture of one spread tells which is read: one that many spreads share
    /// (a speaker flag, the paper) is drawn whichever is.
    /// </summary>
    public void Drawn(Texture texture)
    {
        if (_spreadsOf.TryGetValue(texture, out var spreads) && spreads.Count == 1) _drawn.Add(spreads[0]);
    }

    /// <summary>
    /// Once a frame, after drawing: when another spread was drawn, it becomes the one being read, and the pictures of
    /// the spreads now too far from it are returned, to drop. A frame that drew two spreads (a page turn half done)
    /// keeps the one read before.
    /// </summary>
    public IReadOnlyList<Texture> Step()
    {
        _dropped.Clear();
        if (_drawn.Count > 0 && !_drawn.Contains(_current))
        {
            var before = new HashSet<Texture>(_near, ReferenceEqualityComparer.Instance);
            _current = _drawn.Min();
            FindNear();
            foreach (var texture in before)
                if (!_near.Contains(texture)) _dropped.Add(texture);
        }
        _drawn.Clear();
        return _dropped;
    }

    private void FindNear()
    {
        _near.Clear();
        for (var i = Math.Max(0, _current - Reach); i <= Math.Min(_spreads.Count - 1, _current + Reach); i++)
            _near.UnionWith(_spreads[i]);
    }
}
