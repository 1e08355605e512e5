namespace KilnEngine;

/// <summary>The one list of callback names the engine calls on components, found by name on the
/// component's type (public or private instance methods). Callbacks that carry an argument in the
/// engine (pause, focus, contacts) may also be declared without parameters; they are then called
/// without it. Script behaviours forward every name in <see cref="Forwarded"/> under the same name.</summary>
public static class LifecycleNames
{
    // The component's life.
    public const string OnCreated = nameof(OnCreated);
    public const string OnStart = nameof(OnStart);
    public const string OnEnabled = nameof(OnEnabled);
    public const string OnDisabled = nameof(OnDisabled);
    public const string OnDestroyed = nameof(OnDestroyed);
    public const string OnEditorReset = nameof(OnEditorReset);
    public const string OnEditorValidate = nameof(OnEditorValidate);

    // The application (the window reports pause and focus; quit comes from App.Quit).
    public const string OnApplicationPause = nameof(OnApplicationPause);
    public const string OnApplicationFocus = nameof(OnApplicationFocus);
    public const string OnApplicationQuit = nameof(OnApplicationQuit);

    // The frame loop.
    public const string OnUpdate = nameof(OnUpdate);
    public const string OnLateUpdate = nameof(OnLateUpdate);
    public const string OnFixedStep = nameof(OnFixedStep);

    // Rendering.
    public const string OnCameraCulling = nameof(OnCameraCulling);
    public const string OnCameraRendering = nameof(OnCameraRendering);
    public const string OnCameraRendered = nameof(OnCameraRendered);
    public const string OnSceneRendered = nameof(OnSceneRendered);
    public const string OnObjectRendering = nameof(OnObjectRendering);
    public const string OnBecameVisible = nameof(OnBecameVisible);
    public const string OnBecameInvisible = nameof(OnBecameInvisible);
    public const string OnImmediateGui = nameof(OnImmediateGui);
    public const string OnDrawGizmos = nameof(OnDrawGizmos);
    public const string OnDrawGizmosSelected = nameof(OnDrawGizmosSelected);

    // The object's hierarchy.
    public const string OnChildrenChanged = nameof(OnChildrenChanged);
    public const string OnParentChanged = nameof(OnParentChanged);

    // 3D physics.
    public const string OnCollisionBegin = nameof(OnCollisionBegin);
    public const string OnCollisionStay = nameof(OnCollisionStay);
    public const string OnCollisionEnd = nameof(OnCollisionEnd);
    public const string OnTriggerBegin = nameof(OnTriggerBegin);
    public const string OnTriggerStay = nameof(OnTriggerStay);
    public const string OnTriggerEnd = nameof(OnTriggerEnd);
    public const string OnControllerHit = nameof(OnControllerHit);
    public const string OnJointBreak = nameof(OnJointBreak);

    // 2D physics.
    public const string OnCollisionBegin2D = nameof(OnCollisionBegin2D);
    public const string OnCollisionStay2D = nameof(OnCollisionStay2D);
    public const string OnCollisionEnd2D = nameof(OnCollisionEnd2D);
    public const string OnTriggerBegin2D = nameof(OnTriggerBegin2D);
    public const string OnTriggerStay2D = nameof(OnTriggerStay2D);
    public const string OnTriggerEnd2D = nameof(OnTriggerEnd2D);
    public const string OnJointBreak2D = nameof(OnJointBreak2D);

    // The pointer over the object's collider.
    public const string OnColliderPointerDown = nameof(OnColliderPointerDown);
    public const string OnColliderPointerDrag = nameof(OnColliderPointerDrag);
    public const string OnColliderPointerEnter = nameof(OnColliderPointerEnter);
    public const string OnColliderPointerExit = nameof(OnColliderPointerExit);
    public const string OnColliderPointerOver = nameof(OnColliderPointerOver);
    public const string OnColliderPointerUp = nameof(OnColliderPointerUp);
    public const string OnColliderPointerClick = nameof(OnColliderPointerClick);

    // Animation.
    public const string OnInverseKinematics = nameof(OnInverseKinematics);
    public const string OnRootMotion = nameof(OnRootMotion);

    // Particles.
    public const string OnParticleHit = nameof(OnParticleHit);
    public const string OnParticleSystemStopped = nameof(OnParticleSystemStopped);
    public const string OnParticleTrigger = nameof(OnParticleTrigger);
    public const string OnParticleUpdateScheduled = nameof(OnParticleUpdateScheduled);

    // Networking (kept for scripts written against it; this engine never raises them).
    public const string OnNetConnectedToServer = nameof(OnNetConnectedToServer);
    public const string OnNetDisconnectedFromServer = nameof(OnNetDisconnectedFromServer);
    public const string OnNetConnectionFailed = nameof(OnNetConnectionFailed);
    public const string OnNetMasterServerFailed = nameof(OnNetMasterServerFailed);
    public const string OnNetMasterServerEvent = nameof(OnNetMasterServerEvent);
    public const string OnNetInstantiated = nameof(OnNetInstantiated);
    public const string OnNetPlayerConnected = nameof(OnNetPlayerConnected);
    public const string OnNetPlayerDisconnected = nameof(OnNetPlayerDisconnected);
    public const string OnNetSerializeView = nameof(OnNetSerializeView);
    public const string OnNetServerInitialized = nameof(OnNetServerInitialized);

    /// <summary>Raised on a rect transform's components when its rectangle changes size (not forwarded).</summary>
    public const string OnRectResized = nameof(OnRectResized);

    /// <summary>The 63 parameterless callbacks a script behaviour forwards, grouped as above.</summary>
    public static IReadOnlyList<string> Forwarded { get; } =
    [
        OnCreated, OnStart, OnEnabled, OnDisabled, OnDestroyed, OnEditorReset, OnEditorValidate,
        OnApplicationPause, OnApplicationFocus, OnApplicationQuit,
        OnUpdate, OnLateUpdate, OnFixedStep,
        OnCameraCulling, OnCameraRendering, OnCameraRendered, OnSceneRendered, OnObjectRendering,
        OnBecameVisible, OnBecameInvisible, OnImmediateGui, OnDrawGizmos, OnDrawGizmosSelected,
        OnChildrenChanged, OnParentChanged,
        OnCollisionBegin, OnCollisionStay, OnCollisionEnd, OnTriggerBegin, OnTriggerStay, OnTriggerEnd,
        OnControllerHit, OnJointBreak,
        OnCollisionBegin2D, OnCollisionStay2D, OnCollisionEnd2D, OnTriggerBegin2D, OnTriggerStay2D,
        OnTriggerEnd2D, OnJointBreak2D,
        OnColliderPointerDown, OnColliderPointerDrag, OnColliderPointerEnter, OnColliderPointerExit,
        OnColliderPointerOver, OnColliderPointerUp, OnColliderPointerClick,
        OnInverseKinematics, OnRootMotion,
        OnParticleHit, OnParticleSystemStopped, OnParticleTrigger, OnParticleUpdateScheduled,
        OnNetConnectedToServer, OnNetDisconnectedFromServer, OnNetConnectionFailed, OnNetMasterServerFailed,
        OnNetMasterServerEvent, OnNetInstantiated, OnNetPlayerConnected, OnNetPlayerDisconnected,
        OnNetSerializeView, OnNetServerInitialized,
    ];
}
