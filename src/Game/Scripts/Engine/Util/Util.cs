using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Client.Util;

/// <summary>
/// Static helpers for the scripts: children and their components by path, layers, the sorting layer of a canvas,
/// drop-down options, the destroyed-object test, the bounds of an object tree, the screen's sleep time-out and
/// the platform's name. The finding functions give none for a path that names no descendant; their
/// error_not_exist flag changes nothing. Not a static class: the scripts may make an object of it, which holds nothing.
/// </summary>
#pragma warning disable IDE1006 // the parameters keep the names the scripts' bindings use
public sealed class Util
{
    public static string GetPlatform() => App.platform.ToString();

    public static bool IsEditor() => false;

    public static bool IsReleaseVersion() => true;

    /// <summary>The component of the type on the descendant of <paramref name="trans"/> the path names, or none.</summary>
    public static Component? FTCC(Transform trans, string path, Type type, bool error_not_exist = true) =>
        trans.Find(path) is { } found ? found.gameObject.GetComponent(type) : null;

    /// <summary>Every component of the type on the descendant the path names (empty when it has none), or none when there is no such descendant.</summary>
    public static Component[]? FTCCS(Transform trans, string path, Type type, bool error_not_exist = true) =>
        trans.Find(path) is { } found ? found.gameObject.GetComponents(type) : null;

    public static Component? FCC(GameObject go, string path, Type type, bool error_not_exist = true) => FTCC(go.transform, path, type, error_not_exist);

    public static Component? FCC(Transform trans, string path, Type type, bool error_not_exist = true) => FTCC(trans, path, type, error_not_exist);

    public static Component[]? FCCS(GameObject go, string path, Type type, bool error_not_exist = true) => FTCCS(go.transform, path, type, error_not_exist);

    /// <summary>The scene object the path names below <paramref name="trans"/>, or none.</summary>
    public static GameObject? FCO(Transform trans, string path, bool error_not_exist = true) => trans.Find(path)?.gameObject;

    public static GameObject? FCO(GameObject go, string path, bool error_not_exist = true) => FCO(go.transform, path, error_not_exist);

    /// <summary>Sets the layer of the object and of its whole tree to the layer of that name.</summary>
    public static void SetLayer(GameObject go, string name) => SetLayer(go, Layers.NameToLayer(name));

    /// <summary>Sets the layer of the object, then of each child's whole tree in child order.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            SetLayer(go.transform.GetChild(i).gameObject, layer);
        }
    }

    /// <summary>Sets the sorting layer of the object's canvas; an object without a canvas is an error.</summary>
    public static void SetSortingLayer(GameObject go, string name)
    {
        Canvas canvas = go.GetComponent<Canvas>() ?? throw new InvalidOperationException($"{go.Name} has no canvas to set the sorting layer of");
        canvas.sortingLayerName = name;
    }

    public static void AddDropdownOptionText(Dropdown dropdown, string text)
    {
        dropdown.options.Add(new Dropdown.OptionData(text));
        dropdown.RefreshShownValue();
    }

    /// <summary>The text of the option the drop-down shows.</summary>
    public static string? GetDropDownOptionStr(Dropdown dropdown) => dropdown.options[dropdown.value].text;

    /// <summary>True for none and for a destroyed engine object; false for any other value.</summary>
    public static bool IsNullOrDestroyed(object? obj) => obj is null || obj is EngineObject { IsDestroyed: true };

    /// <summary>The box around the object's position and the bounds of every renderer active in its tree.</summary>
    public static Bounds GetMaxBounds(GameObject parent)
    {
        var bounds = new Bounds(parent.transform.position, Vector3.zero);
        foreach (Renderer renderer in parent.GetComponentsInChildren<Renderer>())
        {
            bounds.Encapsulate(renderer.bounds);
        }
        return bounds;
    }

    /// <summary>Sets the screen's sleep time-out in seconds; any negative value keeps the screen awake.</summary>
    public static void SetSleepTime(int sleep_time) => Screen.sleepTimeout = sleep_time < 0 ? SleepTimeout.NeverSleep : sleep_time;
}
#pragma warning restore IDE1006
