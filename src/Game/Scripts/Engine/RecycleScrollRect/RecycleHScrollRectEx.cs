using Kiln.SharedBody;

namespace KilnEngine.UI;

/// <summary>
/// A recycling list running left to right whose items the scripts choose, set up, fill and size through four script
/// functions; its pool is made when the component is created. Its members are those of
/// <see cref="RecycleScrollRectExBody"/>.
/// </summary>
[SharesBodyOf(typeof(RecycleScrollRectExBody))]
public partial class RecycleHScrollRectEx : RecycleHorizontalScrollRectMulti, IQnRecycleScrollRect;
