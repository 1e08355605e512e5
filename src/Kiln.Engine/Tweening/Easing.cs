namespace KilnEngine.Tweening;

/// <summary>The easing curves of a tween: how its progress follows its time.</summary>
public enum Easing
{
    /// <summary>Takes the default ease of <see cref="Tweens.defaultEase"/> when the tween is made.</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Blinks between start and end; the overshoot parameter is the number of blinks.</summary>
    Flash,
    InFlash,
    OutFlash,
    InOutFlash,

    /// <summary>Stays at the start until the very end.</summary>
    Zero,

    /// <summary>An animation curve given to the tween.</summary>
    Custom,
}
