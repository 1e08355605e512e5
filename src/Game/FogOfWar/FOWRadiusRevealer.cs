using KilnEngine;

namespace PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>Sees a disc of cells around its own position, in cells of one world unit.</summary>
public class FOWRadiusRevealer : Behaviour, IFOWRevealer
{
    /// <summary>Which world axis gives a cell's y.</summary>
    public enum CoordMode
    {
        XY = 0,
        XZ = 1,
    }

    public bool isValid = true;
    public bool isExplorer = true;
    public float radius = 5f;
    public CoordMode mode = CoordMode.XZ;

    /// <summary>The world position of the corner of cell (0, 0).</summary>
    public Vector3 origin;

    protected Vector3 mPosition;
    protected FOWSystem? mFOWSystem;
    protected bool isAdded;

    // What the worker reads: position, origin and mode published together as one unit.
    private Placement _published = new(default, default, CoordMode.XZ);

    public virtual bool IsValid() => isValid;

    public virtual int[] GetVisionIndexes() => GetVisionUsingRaidus(radius);

    public virtual bool IsExplorer() => isExplorer;

    public virtual Vector3 GetPosition() => Published().Position;

    public virtual float GetRadius() => radius;

    /// <summary>Registers with the scene's fog system; throws when there is none.</summary>
    public virtual void Init()
    {
        mFOWSystem = FOWSystem.instance ?? throw new InvalidOperationException($"{gameObject.Name}: there is no fog system to reveal for.");
        mFOWSystem.AddRevealer(this);
        isAdded = true;
    }

    public virtual void Dispose()
    {
        mFOWSystem?.RemoveRevealer(this);
        isAdded = false;
    }

    /// <summary>The cells of the disc, row by row with x rising; every step in single precision, roundings half to even.</summary>
    protected int[] GetVisionUsingRaidus(float radius)
    {
        var system = mFOWSystem ?? throw new InvalidOperationException("the radius revealer has taken no fog system: Init takes the scene's");
        int width = system.GridWidth;
        int height = system.GridHeight;
        var place = Published();
        Vector3 position = GetPosition();
        float px = position.x - place.Origin.x;
        float py = place.Mode == CoordMode.XY ? position.y - place.Origin.y : position.z - place.Origin.z;
        int cx = Math.Clamp(Floor(px), 0, width - 1);
        int cy = Math.Clamp(Floor(py), 0, height - 1);
        int xmin = Math.Max(Floor(px - radius), 0);
        int xmax = Math.Min(Round(px + radius), width);
        int ymin = Math.Max(Floor(py - radius), 0);
        int ymax = Math.Min(Round(py + radius), height);
        long r2 = Round(radius * radius);

        int count = 0;
        for (int y = ymin; y < ymax; y++)
        {
            for (int x = xmin; x < xmax; x++)
            {
                if (Inside(x, y)) { count++; }
            }
        }
        var cells = new int[count];
        int next = 0;
        for (int y = ymin; y < ymax; y++)
        {
            for (int x = xmin; x < xmax; x++)
            {
                if (Inside(x, y)) { cells[next++] = y * width + x; }
            }
        }
        return cells;

        bool Inside(int x, int y)
        {
            long dx = x - cx;
            long dy = y - cy;
            return dx * dx + dy * dy < r2;
        }
    }

    protected virtual void OnUpdate()
    {
        if (!isAdded && FOWSystem.instance is not null)
        {
            Init();
        }
        mPosition = transform.position;
        Publish();
    }

    protected virtual void OnDisabled() => Dispose();

    private static int Floor(float value) => Saturate(Math.Floor((double)value));

    private static int Round(float value) => Saturate(Math.Round((double)value, MidpointRounding.ToEven));

    private static int Saturate(double value) => value <= int.MinValue ? int.MinValue : value >= int.MaxValue ? int.MaxValue : (int)value;

    // On the main thread the live fields are published first, so a direct call sees them.
    private Placement Published()
    {
        if (Engine.IsMainThread)
        {
            Publish();
        }
        return Volatile.Read(ref _published);
    }

    private void Publish()
    {
        var current = _published;
        if (current.Position != mPosition || current.Origin != origin || current.Mode != mode)
        {
            Volatile.Write(ref _published, new Placement(mPosition, origin, mode));
        }
    }

    private sealed record Placement(Vector3 Position, Vector3 Origin, CoordMode Mode);
}
#pragma warning restore IDE1006
