using KilnEngine;

namespace Client.Game.Launch;

/// <summary>
/// Places a copy of the game-boot template in the scene when it starts, named after it; the copy's launcher
/// then starts the scripts. Stands in for the last step of the hot-update boot until that boot exists.
/// </summary>
public sealed class GameBootStarter : Behaviour
{
    public GameObject? template;

    void OnStart()
    {
        if (template == null)
        {
            Log.Error("GameBootStarter has no game-boot template");
            return;
        }
        GameObject boot = Instantiate(template);
        boot.Name = template.Name;
    }
}
