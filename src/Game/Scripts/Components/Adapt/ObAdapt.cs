using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Hides its object on screens at least <see cref="AdaptRatio"/> times as tall as they are wide.</summary>
public sealed class ObAdapt : Behaviour
{
    public float AdaptRatio = 1.7f;

    void OnCreated()
    {
        if (AdaptRatio <= (float)Screen.height / Screen.width)
        {
            gameObject.SetActive(false);
        }
    }
}
#pragma warning restore IDE1006
