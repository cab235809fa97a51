namespace Haulroad.Game.Content.Level;

/// <summary>
/// How far the build of a level's content has come: its pieces in a fixed order, each with its share of
/// the work, marked done by whichever thread finished it. <see cref="Fraction"/> only ever rises, and
/// reaches 1 when the last piece is done. A build that fails releases everyone waiting for a piece.
/// </summary>
public sealed class LevelBuildProgress
{
    /// <summary>The ground: heights, river and the flattened sites (the generator's first part).</summary>
    public const string Terrain = "terrain";

    /// <summary>The road network laid on the ground.</summary>
    public const string Roads = "roads";

    /// <summary>Everything placed by the roads: depot, stations, checkpoints, mud, hints, props.</summary>
    public const string Places = "places";

    /// <summary>The ground's textures (independent of the layout).</summary>
    public const string Textures = "textures";

    /// <summary>Road, shoulder, water, bridge and prop meshes.</summary>
    public const string Meshes = "meshes";

    /// <summary>The ground's layer weights.</summary>
    public const string Ground = "ground layers";

    /// <summary>The pieces of a content build, in the order the level waits for them, with their shares of the work (about their times).</summary>
    public static readonly IReadOnlyList<(string Name, float Share)> ContentPieces = new[]
    {
        (Terrain, 0.3f), (Roads, 0.2f), (Places, 0.15f), (Textures, 0.1f), (Meshes, 0.15f), (Ground, 0.1f),
    };

    private readonly string[] _names;
    private readonly float[] _shares;
    private readonly ManualResetEventSlim[] _done;
    private readonly float _total;
    private readonly object _lock = new();
    private float _fraction;
    private volatile bool _failed;

    /// <summary>A tracker of the content pieces (<see cref="ContentPieces"/>).</summary>
    public LevelBuildProgress() : this(ContentPieces) { }

    public LevelBuildProgress(IReadOnlyList<(string Name, float Share)> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (pieces.Count == 0) throw new ArgumentException("A build has at least one piece.", nameof(pieces));
        _names = pieces.Select(p => p.Name).ToArray();
        _shares = pieces.Select(p => p.Share > 0 ? p.Share : throw new ArgumentException($"Piece '{p.Name}' has no share.", nameof(pieces))).ToArray();
        _done = pieces.Select(_ => new ManualResetEventSlim()).ToArray();
        _total = _shares.Sum();
    }

    /// <summary>The pieces' names, in order.</summary>
    public IReadOnlyList<string> Pieces => _names;

    /// <summary>0..1: the shares of the pieces done so far.</summary>
    public float Fraction => Volatile.Read(ref _fraction);

    /// <summary>True once the build failed: its pieces will not all be done.</summary>
    public bool Failed => _failed;

    /// <summary>Marks <paramref name="piece"/> done (again is a no-op); an unknown name is a fault of the caller.</summary>
    public void Done(string piece)
    {
        int i = IndexOf(piece);
        lock (_lock)
        {
            if (_done[i].IsSet) return;
            float sum = 0;
            for (int k = 0; k < _names.Length; k++)
                if (k == i || _done[k].IsSet) sum += _shares[k];
            Volatile.Write(ref _fraction, _done.Length == 1 || sum >= _total ? 1f : MathF.Min(sum / _total, 1f));
            _done[i].Set();
        }
    }

    /// <summary>Marks every piece done. For a build finished elsewhere (content that was already made).</summary>
    public void DoneAll()
    {
        foreach (var n in _names) Done(n);
    }

    /// <summary>The build failed: wakes everyone waiting; <see cref="Fraction"/> stays where it was.</summary>
    public void Fail()
    {
        _failed = true;
        foreach (var e in _done) e.Set();
    }

    public bool IsDone(string piece) => !_failed && _done[IndexOf(piece)].IsSet;

    /// <summary>Waits up to <paramref name="timeout"/> for <paramref name="piece"/>; true when it is done or the build failed.</summary>
    public bool WaitFor(string piece, TimeSpan timeout) => _done[IndexOf(piece)].Wait(timeout);

    /// <summary>
    /// The shares of the pieces up to and including <paramref name="piece"/>, in order: what is certainly
    /// done once that piece and those before it are; independent of the threads' timing.
    /// </summary>
    public float FractionThrough(string piece)
    {
        int i = IndexOf(piece);
        float sum = 0;
        for (int k = 0; k <= i; k++) sum += _shares[k];
        return i == _names.Length - 1 ? 1f : MathF.Min(sum / _total, 1f);
    }

    private int IndexOf(string piece)
    {
        int i = Array.IndexOf(_names, piece);
        return i >= 0 ? i : throw new ArgumentException($"The build has no piece '{piece}'.", nameof(piece));
    }
}
