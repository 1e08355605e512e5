using System.Diagnostics;
using System.Runtime.InteropServices;
using KilnEngine;
using KilnEngine.Rendering;

namespace PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names (mState, worldWidth, ...)
/// <summary>
/// The fog of war over a grid of world cells. Revealers say which cells they see; a worker thread
/// turns that into an image of four channels (previous visibility and explored level in r and g,
/// the new ones in b and a), and the main thread uploads each finished image and fades from the
/// previous one to the new one. The buffers change hands only through <see cref="mState"/>.
/// </summary>
public sealed partial class FOWSystem : SingletonComponent<FOWSystem>
{
    /// <summary>Who owns the buffers: the main thread while blending and uploading, the worker while a step is due.</summary>
    public enum State
    {
        Blending = 0,
        NeedUpdate = 1,
        UpdateTexture = 2,
    }

    // Shared by every fog system of the process; the worker reads mRevealers only during a step.
    internal static readonly List<IFOWRevealer> mRevealers = new();
    internal static readonly List<IFOWRevealer> mAdded = new();
    internal static readonly List<IFOWRevealer> mRemoved = new();
    internal static bool[]? mInitExploredArea;
    internal static readonly Dictionary<Vector2Int, bool> mAddExplored = new();
    private static readonly object s_initExploredLock = new();
    private static int s_runningWorkers;
    private static readonly HashSet<FOWSystem> s_withWorker = new();

    // A replaced engine world calls none of its components back: its fog systems' workers stop here.
    static FOWSystem() => Engine.WorldEnding += EndAll;

    internal bool[]? mVisibleArea;
    internal bool[]? mExploredArea;
    internal Color32[]? mBuffer0;
    internal Color32[]? mBuffer1;
    internal Color32[]? mBuffer2;
    internal Texture2D? mTexture;
    internal float mBlendFactor;
    internal float mNextUpdate;
    // volatile: stores are releases and loads acquires, which is the whole hand-off protocol.
    internal volatile State mState = State.Blending;
    internal Thread? mThread;
    internal volatile bool mThreadWork;
    internal int mTextureSizeSqr;

    /// <summary>
    /// The most cells of the grid and the most pixels of the texture (4096 x 4096): each pixel costs three colour
    /// buffers, so a size from a scene or a script past this would take gigabytes.
    /// </summary>
    internal const int MaxArea = 4096 * 4096;

    public int worldWidth = 256;
    public int worldHeight = 256;
    public int textureWidth = 256;
    public int textureHeight = 256;
    public FilterMode textureFilterMode = FilterMode.Bilinear;
    public float updateFrequency = 0.3f;
    public float textureBlendTime = 0.5f;
    public bool enableBlur = true;
    public bool enableOutVisualBlur;
    public int blurIterations = 1;
    [SerializedField] internal bool enableSystem = true;
    [SerializedField] internal bool enableRender = true;

    internal float mElapsed;

    // A worker step and a step on the main thread never overlap.
    private readonly object _stepLock = new();

    // The sizes Init saw: every step, grid and buffer uses these until the next Init.
    private int _gridWidth;
    private int _gridHeight;
    private int _texWidth;
    private int _texHeight;
    private float _worldToTexX;
    private float _worldToTexY;
    private int[]? _pixelCells;
    private bool[]? _exploredPixels;
    private int[]? _blurColumns;

    public Texture2D? texture => mTexture;

    public float blendFactor => mBlendFactor;

    public float elapsed => mElapsed;

    /// <summary>Workers running in the whole process.</summary>
    internal static int RunningWorkers => Volatile.Read(ref s_runningWorkers);

    /// <summary>True between Init and Dispose.</summary>
    internal bool IsInitialised => mBuffer0 is not null;

    /// <summary>The grid width of the current Init (the setting before the first one).</summary>
    internal int GridWidth => IsInitialised ? _gridWidth : worldWidth;

    internal int GridHeight => IsInitialised ? _gridHeight : worldHeight;

    public override void Init()
    {
        StopWorker();
        if (IsDestroyed)
        {
            DropData();
            throw new InvalidOperationException("The fog system is destroyed: Init starts nothing.");
        }
        if (worldWidth <= 0 || worldHeight <= 0 || textureWidth <= 0 || textureHeight <= 0)
        {
            Log.Error($"The fog of war needs positive sizes, got a {worldWidth}x{worldHeight} world and a {textureWidth}x{textureHeight} texture; it stays off.", this);
            DropData();
            return;
        }
        if ((long)worldWidth * worldHeight > MaxArea || (long)textureWidth * textureHeight > MaxArea)
        {
            Log.Error($"The fog of war holds at most {MaxArea} cells and {MaxArea} texture pixels, got a {worldWidth}x{worldHeight} world and a {textureWidth}x{textureHeight} texture; it stays off.", this);
            DropData();
            return;
        }
        int cells = worldWidth * worldHeight;
        int pixels = textureWidth * textureHeight;
        _gridWidth = worldWidth;
        _gridHeight = worldHeight;
        _texWidth = textureWidth;
        _texHeight = textureHeight;
        _worldToTexX = (float)textureWidth / worldWidth;
        _worldToTexY = (float)textureHeight / worldHeight;
        _pixelCells = _gridWidth == _texWidth && _gridHeight == _texHeight ? null : PixelCells();
        _exploredPixels = _pixelCells is null ? null : new bool[pixels];
        _blurColumns = new int[_texWidth];
        mTextureSizeSqr = pixels;
        mVisibleArea = new bool[cells];
        mExploredArea = new bool[cells];
        mBuffer0 = new Color32[pixels];
        mBuffer1 = new Color32[pixels];
        mBuffer2 = new Color32[pixels];
        if (mTexture is not null && (mTexture.width != _texWidth || mTexture.height != _texHeight))
        {
            DestroyTexture();
        }
        lock (mAdded) { mAdded.Clear(); }
        lock (mRemoved) { mRemoved.Clear(); }
        mRevealers.Clear();
        lock (s_initExploredLock) { mInitExploredArea = null; }
        // Only the scene's recorded fog system runs a worker: it is the one whose destruction (or the world's end) stops
        // it. Any other (made outside a scene, or a second one) keeps its data and steps only through RenderImmediately.
        if (ReferenceEquals(instance, this))
        {
            StartWorker();
        }
    }

    public override void Dispose()
    {
        StopWorker();
        DropData();
    }

    /// <summary>One buffer step now, on this thread, shown at once without a fade.</summary>
    public void RenderImmediately()
    {
        lock (_stepLock)
        {
            if (!IsInitialised)
            {
                throw NoGrids();
            }
            UpdateBuffer();
            mState = State.UpdateTexture;
        }
        UpdateTexture();
        mBlendFactor = 1f;
    }

    public void AddRevealer(IFOWRevealer? rev)
    {
        if (rev is null)
        {
            return;
        }
        lock (mAdded) { mAdded.Add(rev); }
    }

    public void RemoveRevealer(IFOWRevealer? rev)
    {
        if (rev is null)
        {
            return;
        }
        lock (mRemoved) { mRemoved.Add(rev); }
    }

    public bool IsVisible(int x, int y) => Flag(mVisibleArea, x, y);

    public bool IsExplored(int x, int y) => Flag(mExploredArea, x, y);

    /// <summary>The cell index as the grids count it: rows as wide as the current Init's (no range test).</summary>
    public int GetIndex(int x, int y) => y * GridWidth + x;

    /// <summary>The explored grid itself (not a copy), for saving.</summary>
    public bool[] GetExploredData() => mExploredArea ?? throw NoGrids();

    /// <summary>Hands saved explored data to the next buffer step; data of the wrong size is refused.</summary>
    public void InitExploredData(bool[] exploreData)
    {
        ArgumentNullException.ThrowIfNull(exploreData);
        if (exploreData.Length != GridWidth * GridHeight)
        {
            Log.Error("Init ExploreData failed, Please make sure the size of explore data is correct", this);
            return;
        }
        lock (s_initExploredLock) { mInitExploredArea = exploreData; }
    }

    /// <summary>Queues one cell's explored channels for the next buffer step; a cell already queued throws and keeps its first value.</summary>
    public void SetExplored(int x, int y, bool explored)
    {
        lock (mAddExplored) { mAddExplored.Add(new Vector2Int(x, y), explored); }
    }

    /// <summary>A cell's flag; a cell outside the grid is false, a cell inside a grid not made yet (or dropped) an error.</summary>
    private bool Flag(bool[]? grid, int x, int y)
    {
        if (x < 0 || y < 0 || x >= GridWidth || y >= GridHeight)
        {
            return false;
        }
        if (grid is null)
        {
            throw NoGrids();
        }
        int index = y * _gridWidth + x;
        return (uint)index < (uint)grid.Length && grid[index];
    }

    private static InvalidOperationException NoGrids() =>
        new("the fog system has no grids: Init makes them (again after Dispose)");

    void OnUpdate()
    {
        if (!enableSystem)
        {
            return;
        }
        mBlendFactor = textureBlendTime > 0f ? Math.Clamp(mBlendFactor + Time.deltaTime / textureBlendTime, 0f, 1f) : 1f;
        if (!IsInitialised)
        {
            return;
        }
        switch (mState)
        {
            case State.NeedUpdate:
                break;
            case State.Blending:
                if (mNextUpdate < Time.time)
                {
                    mNextUpdate = Time.time + updateFrequency;
                    mState = State.NeedUpdate;
                }
                break;
            default:
                UpdateTexture();
                break;
        }
    }

    /// <summary>Puts the finished image into the texture (made at the first upload) and starts the fade over.</summary>
    private void UpdateTexture()
    {
        if (!IsInitialised)
        {
            return;
        }
        if (!enableRender)
        {
            // Without a texture the cycle still goes on, so the grids keep following the revealers.
            if (mState == State.UpdateTexture)
            {
                mState = State.Blending;
            }
            return;
        }
        if (mTexture is null)
        {
            mTexture = new Texture2D(_texWidth, _texHeight)
            {
                Name = "FogOfWar",
                filterMode = textureFilterMode,
                wrapMode = TextureWrapMode.Clamp,
            };
            Fill(mTexture);
            mState = State.Blending;
            return;
        }
        if (mState != State.UpdateTexture)
        {
            return;
        }
        Fill(mTexture);
        mBlendFactor = 0f;
        mState = State.Blending;
    }

    private void Fill(Texture2D target)
    {
        target.SetPixelData(MemoryMarshal.AsBytes(mBuffer0.AsSpan()));
        target.Apply();
    }

    protected override void OnDestroyed()
    {
        Dispose();
        base.OnDestroyed();
    }

    private void StartWorker()
    {
        s_withWorker.Add(this);
        mThreadWork = true;
        mThread = new Thread(ThreadUpdate) { IsBackground = true, Name = "FogOfWar" };
        mThread.Start();
    }

    private void StopWorker()
    {
        s_withWorker.Remove(this);
        mThreadWork = false;
        var worker = mThread;
        mThread = null;
        if (worker is not null && worker != Thread.CurrentThread)
        {
            worker.Join();
        }
    }

    private void DropData()
    {
        mBuffer0 = null;
        mBuffer1 = null;
        mBuffer2 = null;
        mVisibleArea = null;
        mExploredArea = null;
        _pixelCells = null;
        _exploredPixels = null;
        _blurColumns = null;
        DestroyTexture();
    }

    private void DestroyTexture()
    {
        if (mTexture is not null)
        {
            Destroy(mTexture);
            mTexture = null;
        }
    }

    private void ThreadUpdate()
    {
        Interlocked.Increment(ref s_runningWorkers);
        try
        {
            var watch = new Stopwatch();
            while (mThreadWork)
            {
                if (mState == State.NeedUpdate)
                {
                    lock (_stepLock)
                    {
                        // A step on the main thread may have taken this one over while we waited.
                        if (mState == State.NeedUpdate && IsInitialised)
                        {
                            watch.Restart();
                            RunStepSafely();
                            mElapsed = watch.ElapsedMilliseconds * 0.001f;
                            mState = State.UpdateTexture;
                        }
                    }
                }
                Thread.Sleep(1);
            }
        }
        finally
        {
            Interlocked.Decrement(ref s_runningWorkers);
        }
    }

    // An exception escaping a worker thread would end the process: report it and hand the image over as it is.
    private void RunStepSafely()
    {
        try
        {
            UpdateBuffer();
        }
        catch (Exception error)
        {
            Log.Exception(error, null);
        }
    }

    private static void EndAll()
    {
        foreach (var system in s_withWorker.ToArray())
        {
            system.Dispose();
        }
        ResetSharedState();
    }

    /// <summary>Empties every list shared by fog systems and forgets the instance.</summary>
    internal static void ResetSharedState()
    {
        lock (mAdded) { mAdded.Clear(); }
        lock (mRemoved) { mRemoved.Clear(); }
        mRevealers.Clear();
        lock (s_initExploredLock) { mInitExploredArea = null; }
        lock (mAddExplored) { mAddExplored.Clear(); }
        ForgetInstance();
    }
}
#pragma warning restore IDE1006
