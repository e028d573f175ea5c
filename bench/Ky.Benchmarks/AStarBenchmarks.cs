using BenchmarkDotNet.Attributes;
using Ky.Client.Tests.PathFinding;
using Ky.PathFinding;

namespace Ky.Benchmarks;

/// <summary>
/// One A* search from corner to corner of a square grid with 30 % walls (fixed seed), by the heap search and
/// by the list search it replaces, each on its own copy of the grid. Target: the heap search at least 50 times
/// faster on 512 × 512, and its allocation per search only the returned path (a few kilobytes), however many
/// nodes it expands. The list search takes seconds to minutes per search, hence the few iterations.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class AStarBenchmarks
{
    const int Seed = 20240501;
    const int WallPercent = 30;

    AStarGrid? m_heapGrid;
    AStarGrid? m_listGrid;

    [Params(256, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(Seed + Size);
        var metas = new MetaType[Size * Size];
        for (var i = 0; i < metas.Length; i++)
            metas[i] = random.Next(100) < WallPercent ? MetaType.Block : MetaType.None;
        metas[0] = metas[^1] = MetaType.None;
        m_heapGrid = new AStarGrid(Size, Size, metas);
        m_listGrid = new AStarGrid(Size, Size, metas);
        if (Heap() is not { Count: > 0 } path)
            throw new InvalidOperationException($"The {Size} × {Size} grid has no path between its corners; take another seed.");
        Console.WriteLine($"// {Size} × {Size}: path of {path.Count} cells, {m_heapGrid.GetNodes().Count(n => n.parent is not null)} nodes reached");
    }

    [Benchmark(Baseline = true)]
    public List<Node>? Heap() => AStar.FindPath(Corner(m_heapGrid!, 0), Corner(m_heapGrid!, Size - 1), m_heapGrid!, false);

    [Benchmark]
    public List<Node>? List() => ListAStar.FindPath(Corner(m_listGrid!, 0), Corner(m_listGrid!, Size - 1), m_listGrid!, false);

    static Node Corner(AStarGrid grid, int at) => grid.GetNodeFromPosition(at, at)!;
}
