namespace KilnEngine;

/// <summary>Points in a frame where engine services (input, physics, layout, rendering) hook in.</summary>
public enum FramePhase
{
    /// <summary>After the clock advanced, before start callbacks: input and event polling.</summary>
    FrameStart,

    /// <summary>Right after every fixed step's callbacks: 2D physics and trigger callbacks.</summary>
    AfterFixedStep,

    /// <summary>After the update callbacks, before delayed calls and routine resumes.</summary>
    AfterUpdate,

    /// <summary>After late update: layout and canvas rebuilds.</summary>
    BeforeRender,

    /// <summary>Cameras draw into the frame list.</summary>
    Render,

    /// <summary>After end-of-frame routines and the frame's destroys.</summary>
    FrameEnd,
}
