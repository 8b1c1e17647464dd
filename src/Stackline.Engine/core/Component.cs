using System.Collections;

namespace Stackline.Engine;

/// <summary>
/// Behaviour attached to a <see cref="ScreenObject"/>. Lifecycle: <see cref="Awake"/> when the object is first
/// active in the hierarchy (for a scene: every component of the scene wakes before any starts), <see cref="OnEnable"/>,
/// <see cref="Start"/> just before the component's first frame, then <see cref="Update"/> once per frame while enabled
/// and active; <see cref="OnDisable"/>, <see cref="OnDestroy"/> and <see cref="OnApplicationQuit"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public ScreenObject Owner { get; internal set; } = null!;

    public ComponentStage Stage { get; internal set; } = ComponentStage.Created;

    public RectTransform Rect => Owner.Rect;

    public GameEngine Engine => Owner.Engine;

    /// <summary>True while enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Stage != ComponentStage.Destroyed && Owner.ActiveInHierarchy;

    /// <summary>Internal flag: OnEnable has run and OnDisable has not yet followed.</summary>
    internal bool EnableNotified { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Owner?.Engine.Lifecycle.RefreshEnableState(this);
        }
    }

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a routine that the engine resumes on later frames; it runs up to its first yield now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate(float deltaTime) => Update(deltaTime);

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update(float deltaTime)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }
}
