namespace KilnEngine.UI.Events;

/// <summary>The keys the UI toolkit reacts to.</summary>
public enum UIKey
{
    Return,
    KeypadEnter,
    Escape,
    Backspace,
    Delete,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    Tab,
    Control,
    Shift,
    A,
    C,
    V,
    X,
    BackQuote,
    F12,
}
