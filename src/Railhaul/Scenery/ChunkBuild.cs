using System.Numerics;
using System.Runtime.ExceptionServices;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// A level's land built off the game's thread: the chunks are recorded, then merged on worker threads nearest the
/// start first. The game's thread takes them by rank and, when one it needs is not ready, builds it itself or waits
/// for the worker that has it, so what it gets never depends on how fast the workers ran.
/// </summary>
public sealed class ChunkBuild
{
    private const int Free = 0;
    private const int Claimed = 1;
    private const int Done = 2;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Lazy<List<SceneryChunk>> _recorded;
    private readonly Task<List<SceneryChunk>> _recording;
    private readonly object _gate = new();
    private readonly Vector2 _start;
    private SceneryChunk[] _chunks = [];
    private int[] _byRank = [];
    private int[] _state = [];
    private (Mesh Near, Mesh Far)[] _built = [];
    private ExceptionDispatchInfo?[] _failed = [];
    private int _cursor;

    /// <param name="record">Plans and records the land (on a worker); it must read nothing the game changes meanwhile.</param>
    /// <param name="start">Where the level starts on the ground (x, z): the chunks nearest it come first.</param>
    /// <param name="workers">How many threads merge chunks.</param>
    public ChunkBuild(Func<CancellationToken, SceneryChunks> record, Vector2 start, int workers)
    {
        _start = start;
        var token = _cancel.Token;
        // Whichever comes first records: a worker, or the game's thread when it needs the land before a worker ran.
        _recorded = new Lazy<List<SceneryChunk>>(() => Order(record(token).Recorded()), LazyThreadSafetyMode.ExecutionAndPublication);
        _recording = Task.Run(() => _recorded.Value, token);
        var merges = new Task[Math.Max(1, workers)];
        for (var i = 0; i < merges.Length; i++)
        {
            merges[i] = _recording.ContinueWith(_ => Work(token), token, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        Completion = Task.WhenAll([_recording, .. merges]);
    }

    /// <summary>Ends when every worker has stopped: all chunks merged, the build cancelled, or the recording failed.</summary>
    public Task Completion { get; }

    public bool IsCancelled => _cancel.IsCancellationRequested;

    /// <summary>How many chunks the land has; waits for the recording.</summary>
    public int Count
    {
        get
        {
            Recorded();
            return _chunks.Length;
        }
    }

    /// <summary>The chunk of <paramref name="rank"/> (0 nearest the start) and its place in the fixed order of the land.</summary>
    public (SceneryChunk Chunk, int Index) At(int rank)
    {
        Recorded();
        return (_chunks[_byRank[rank]], _byRank[rank]);
    }

    /// <summary>The meshes of the chunk of <paramref name="rank"/>: ready, built here and now, or waited for.</summary>
    public (Mesh Near, Mesh Far) Take(int rank)
    {
        Recorded();
        if (Interlocked.CompareExchange(ref _state[rank], Claimed, Free) == Free)
        {
            Merge(rank);
        }

        lock (_gate)
        {
            while (_state[rank] != Done)
            {
                Monitor.Wait(_gate);
            }
        }

        _failed[rank]?.Throw();
        return _built[rank];
    }

    /// <summary>Stops the workers after the chunks they are merging; nothing more is built.</summary>
    public void Cancel() => _cancel.Cancel();

    // Records now or waits for the worker recording, and passes on what went wrong in it.
    private void Recorded() => _ = _recorded.Value;

    private List<SceneryChunk> Order(List<SceneryChunk> chunks)
    {
        var byRank = new int[chunks.Count];
        var distance = new float[chunks.Count];
        for (var i = 0; i < chunks.Count; i++)
        {
            byRank[i] = i;
            distance[i] = Vector2.DistanceSquared(chunks[i].Centre, _start);
        }

        // Nearest first; equal distances keep the fixed order, so the ranks are the same on every run.
        Array.Sort(byRank, (a, b) => distance[a] != distance[b] ? distance[a].CompareTo(distance[b]) : a.CompareTo(b));
        _chunks = chunks.ToArray();
        _byRank = byRank;
        _state = new int[chunks.Count];
        _built = new (Mesh, Mesh)[chunks.Count];
        _failed = new ExceptionDispatchInfo?[chunks.Count];
        return chunks;
    }

    private void Work(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            var rank = Interlocked.Increment(ref _cursor) - 1;
            if (rank >= _chunks.Length)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _state[rank], Claimed, Free) == Free)
            {
                Merge(rank);
            }
        }
    }

    private void Merge(int rank)
    {
        (Mesh, Mesh) built = default;
        ExceptionDispatchInfo? failed = null;
        try
        {
            built = _chunks[_byRank[rank]].Build();
        }
        catch (Exception e)
        {
            failed = ExceptionDispatchInfo.Capture(e);
        }

        lock (_gate)
        {
            _built[rank] = built;
            _failed[rank] = failed;
            _state[rank] = Done;
            Monitor.PulseAll(_gate);
        }
    }
}
