using KilnEngine;

/// <summary>Keeps its object alive across scene loads.</summary>
public class DontDestroyOnLoad : Behaviour
{
    private void OnCreated() => EngineObject.DontDestroyOnLoad(gameObject);
}
