using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// The printed pages the tracker knows. Every target's descriptors go into one index with the target each came
/// from, so a frame is matched against the whole database at once. Targets are added first; the index is built on
/// the first match and the database is fixed from then on. Matching is safe from several threads.
/// </summary>
public sealed class TargetDatabase : IDisposable
{
    private readonly List<TargetModel> _models = [];
    private readonly object _gate = new();
    private readonly MatcherIndexKind _indexKind;
    private bool _built;
    private bool _featuresTaken;
    private bool _cellsMarked;
    private HammingHashIndex? _hashIndex;
    private BFMatcher? _bruteForce;
    private Mat? _allDescriptors;
    private int[] _ownerTarget = [];
    private int[] _ownerKeyPoint = [];

    /// <param name="index">How the single index is searched.</param>
    public TargetDatabase(MatcherIndexKind index = MatcherIndexKind.LocalitySensitiveHashing)
    {
        _indexKind = index;
    }

    public IReadOnlyList<TargetPage> Targets => _models.Select(m => m.Target).ToArray();

    public int Count => _models.Count;

    public MatcherIndexKind Index => _indexKind;

    /// <summary>Descriptors in the index, over every target and simulated view.</summary>
    public int DescriptorCount => _models.Sum(m => m.KeyPoints.Length);

    internal IReadOnlyList<TargetModel> Models => _models;

    public TargetPage? Find(string name)
    {
        // A loop, since the host asks for each page every frame.
        foreach (var model in _models)
            if (model.Target.Name == name) return model.Target;
        return null;
    }

    /// <summary>Adds a page from an image file (any format OpenCV reads).</summary>
    public TargetPage AddTarget(string name, string imagePath, double widthMetres)
    {
        using var grey = ImageFile.Read(imagePath, ImreadModes.Grayscale, $"Page image '{imagePath}' of target '{name}'");
        return Add(name, grey, widthMetres);
    }

    /// <summary>Adds a page from a pixel buffer (the frame's timestamp is ignored).</summary>
    public TargetPage AddTarget(string name, Frame image, double widthMetres)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var grey = FrameConversion.ToGrey(image);
        return Add(name, grey, widthMetres);
    }

    private TargetPage Add(string name, Mat grey, double widthMetres)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(widthMetres > 0) || double.IsInfinity(widthMetres))
        {
            throw new ArgumentOutOfRangeException(nameof(widthMetres), widthMetres, $"Target '{name}' needs a positive width in metres.");
        }
        if (grey.Cols < 32 || grey.Rows < 32)
        {
            throw new InvalidDataException($"Page image of target '{name}' is {grey.Cols}x{grey.Rows}; at least 32x32 pixels are needed.");
        }
        lock (_gate)
        {
            if (_built)
            {
                throw new InvalidOperationException("Targets cannot be added once the database is in use.");
            }
            if (_models.Any(m => m.Target.Name == name))
            {
                throw new ArgumentException($"A target named '{name}' is already in the database.", nameof(name));
            }
            var model = new TargetModel(new TargetPage(_models.Count, name, widthMetres, grey.Cols, grey.Rows), grey);
            _models.Add(model);
            return model.Target;
        }
    }

    /// <summary>
    /// Builds the index now (otherwise the first match does) and fixes the database. Call it while loading, so the
    /// first frame does not pay for it.
    /// </summary>
    public void Build()
    {
        lock (_gate)
        {
            EnsureIndex();
        }
    }

    /// <summary>
    /// Builds the index now, reading the page features from <paramref name="cacheFolder"/> when a cache made from the
    /// same pages (names, widths, pictures) and feature settings is there, and taking them and writing the cache
    /// otherwise. A stale, damaged or unreadable cache is built again; one that cannot be written is reported and the
    /// database works all the same. Without effect on a database already built.
    /// </summary>
    public TargetCacheReport Build(string cacheFolder)
    {
        CacheReport = BuildCached(cacheFolder, null);
        return CacheReport;
    }

    /// <summary>
    /// As <see cref="Build(string)"/>, but first reads the features shipped in <paramref name="shippedFolder"/> (made
    /// beforehand, by the content builder, and never written here) when they were made from the same pages and
    /// settings; only when they were not does it go to <paramref name="cacheFolder"/>, and the report says why.
    /// </summary>
    public TargetCacheReport Build(string cacheFolder, string shippedFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shippedFolder);
        CacheReport = BuildCached(cacheFolder, Path.Combine(shippedFolder, TargetCache.FileName));
        return CacheReport;
    }

    /// <summary>How the last <see cref="Build(string)"/> went with its cache; null when built without one.</summary>
    public TargetCacheReport? CacheReport { get; private set; }

    private TargetCacheReport BuildCached(string cacheFolder, string? shipped)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheFolder);
        var path = Path.Combine(cacheFolder, TargetCache.FileName);
        lock (_gate)
        {
            if (_built)
            {
                return new TargetCacheReport(path, false, "the database was already built");
            }
            var key = TargetCache.Key(_models);
            var unshipped = shipped is null ? null : TargetCache.TryLoad(shipped, key, _models);
            if (shipped is not null && unshipped is null)
            {
                _featuresTaken = true;
                _cellsMarked = true;
                EnsureIndex();
                return new TargetCacheReport(shipped, true, null);
            }
            var problem = TargetCache.TryLoad(path, key, _models);
            if (problem is not null && unshipped is not null)
            {
                problem = unshipped == TargetCache.Missing ? $"no features shipped in {shipped}; {problem}" : $"the features shipped in {shipped}: {unshipped}; {problem}";
            }
            if (problem is null)
            {
                _featuresTaken = true;
                _cellsMarked = true;
                EnsureIndex();
                return new TargetCacheReport(path, true, null);
            }
            EnsureIndex();
            try
            {
                TargetCache.Save(path, key, _models);
                return new TargetCacheReport(path, false, problem);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new TargetCacheReport(path, false, $"{problem}; the cache cannot be written ({e.Message})");
            }
        }
    }

    /// <summary>
    /// Nearest database descriptors for each query row, closest first, into <paramref name="matches"/> (the caller's,
    /// kept between frames, so matching allocates nothing with the hashing index).
    /// </summary>
    internal void Match(Mat queryDescriptors, DescriptorMatches matches)
    {
        lock (_gate)
        {
            EnsureIndex();
        }
        if (_allDescriptors is null || queryDescriptors.Empty())
        {
            matches.Reset(0, Neighbours);
            return;
        }
        var rows = queryDescriptors.Rows;
        matches.Reset(rows, Neighbours);
        HammingHashIndex.Pack(queryDescriptors, matches.Words);
        if (_hashIndex is not null)
        {
            var nearest = matches.Nearest;
            var counts = matches.Counts;
            _hashIndex.Search(matches.Words, rows, Neighbours, nearest, counts);
            for (var q = 0; q < rows; q++)
            {
                for (var n = 0; n < counts[q]; n++)
                {
                    var (index, distance) = nearest[q * Neighbours + n];
                    matches.Set(q, n, new DescriptorHit(q, _ownerTarget[index], _ownerKeyPoint[index], distance));
                }
            }
            return;
        }
        DMatch[][] found;
        lock (_gate)
        {
            found = _bruteForce!.KnnMatch(queryDescriptors, _allDescriptors, Neighbours);
        }
        for (var q = 0; q < found.Length && q < rows; q++)
        {
            var kept = 0;
            foreach (var m in found[q])
            {
                if (m.TrainIdx >= 0 && m.TrainIdx < _ownerTarget.Length && kept < Neighbours)
                {
                    matches.Set(q, kept++, new DescriptorHit(m.QueryIdx, _ownerTarget[m.TrainIdx], _ownerKeyPoint[m.TrainIdx], m.Distance));
                }
            }
            matches.Counts[q] = kept;
        }
    }

    /// <summary>Enough neighbours that the ratio test can look past the same page feature seen in several simulated views.</summary>
    private const int Neighbours = 4;

    private const int DistinctivenessSample = 48;

    private void EnsureIndex()
    {
        if (_built)
        {
            return;
        }
        _built = true;
        if (!_featuresTaken)
        {
            foreach (var model in _models)
            {
                model.TakeFeatures();
            }
            _featuresTaken = true;
        }
        // Each page against up to 48 others spread over the database: enough to find a book's shared layout.
        for (var m = 0; m < _models.Count && !_cellsMarked; m++)
        {
            var model = _models[m];
            var step = Math.Max(1, _models.Count / DistinctivenessSample);
            model.DistinctiveCells = PageCorrelation.DistinctiveCells(model, _models.Where((_, i) => i % step == model.Target.Id % step));
        }
        _cellsMarked = true;
        var parts = _models.Where(m => !m.Descriptors.Empty()).ToArray();
        var owners = new List<int>();
        var keyPoints = new List<int>();
        foreach (var model in parts)
        {
            var rows = model.Descriptors.Rows;
            for (var k = 0; k < rows; k++)
            {
                owners.Add(model.Target.Id);
                keyPoints.Add(k);
            }
        }
        _ownerTarget = owners.ToArray();
        _ownerKeyPoint = keyPoints.ToArray();
        if (parts.Length == 0)
        {
            return;
        }
        _allDescriptors = new Mat();
        Cv2.VConcat(parts.Select(p => p.Descriptors).ToArray(), _allDescriptors);
        if (_indexKind == MatcherIndexKind.BruteForce)
        {
            _bruteForce = new BFMatcher(NormTypes.Hamming);
        }
        else
        {
            _hashIndex = new HammingHashIndex(_allDescriptors);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _bruteForce?.Dispose();
            _allDescriptors?.Dispose();
            foreach (var model in _models)
            {
                model.Dispose();
            }
        }
    }
}
