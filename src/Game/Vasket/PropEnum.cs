#pragma warning disable IDE1006 // the SDK's property keys, sent by name
/// <summary>The keys of the SDK's properties; the SDK receives the member's name, not its number.</summary>
public enum PropEnum
{
    channelType = 0,
    game = 1,
    media = 2,
    exitGame = 3,
    sdkVersionName = 4,
}
