using KilnEngine;
using PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>A revealer whose cells the scripts set. The array is replaced, never changed in place, so the fog's worker reads it whole.</summary>
public class FOWQNRevealer : Behaviour, IFOWRevealer
{
    public int[] indexes = [];
    public bool isValid = true;
    public bool isExplorer = true;

    protected FOWSystem? mFOWSystem;
    protected bool isAdded;

    public virtual bool IsValid() => isValid;

    public virtual int[] GetVisionIndexes() => indexes;

    public virtual bool IsExplorer() => isExplorer;

    /// <summary>Takes the array itself as the cells seen.</summary>
    public void SetVisibleData(int[] indexes) => this.indexes = indexes;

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

    protected virtual void OnUpdate()
    {
        if (!isAdded && FOWSystem.instance is not null)
        {
            Init();
        }
    }

    protected virtual void OnDisabled() => Dispose();
}
#pragma warning restore IDE1006
