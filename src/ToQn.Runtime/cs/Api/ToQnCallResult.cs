namespace toqn.api;

/// <summary>
/// What a host function answers the library for one script call. The library acts on these numbers, so they
/// are pinned against its own in the library's contract tests.
/// </summary>
public static class ToQnCallResult
{
    /// <summary>The function pushed its result; the first value it pushed is the call's value.</summary>
    public const int Pushed = 1;

    /// <summary>Nothing was pushed (void members, setters, event accessors); the call's value is nil.</summary>
    public const int NothingPushed = 0;

    /// <summary>A host failure whose message was traced into the library.</summary>
    public const int Traced = -1;

    /// <summary>
    /// A failure that began in the library (a script call made while the member ran, a refused out or ref store,
    /// a field or event accessor called with the wrong count): nothing was traced, the library's own error stands.
    /// </summary>
    public const int LibraryFailure = -10008;
}
