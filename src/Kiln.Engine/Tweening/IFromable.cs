namespace KilnEngine.Tweening;

/// <summary>A tweener that can run from its end value to the current one.</summary>
internal interface IFromable
{
    void MakeFrom(bool relative);
}
