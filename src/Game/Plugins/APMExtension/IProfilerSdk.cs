namespace PRYM.APMExtension;

/// <summary>The profiling SDK as its screen uses it: the static initialisation with its one flag.</summary>
public interface IProfilerSdk
{
    void Init(bool flag);
}
