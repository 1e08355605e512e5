using KilnEngine.UI;

namespace Kiln.ListBench;

/// <summary>A vertical recycling list filled by a plain data source.</summary>
internal sealed class PooledList : RecycleVerticalScrollRectMulti
{
}
