namespace UIPrym;

/// <summary>How far a device's safe area moves its top (notch) edge and its opposite edge, as fractions of half the screen.</summary>
[Serializable]
public class SafeAreaOffset
{
#pragma warning disable IDE1006 // saved fields keep the names settings files store
    public float maxLimit;
    public float minLimit;
}
