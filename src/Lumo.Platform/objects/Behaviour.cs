using System.Diagnostics.CodeAnalysis;
using Lumo.Platform.Logging;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Objects;

/// <summary>
/// Game logic attached to an object. The moments, in the order the game calls them:
/// <see cref="Awake"/> when the object is created; <see cref="OnEnable"/> right after, when the object is
/// enabled; <see cref="Start"/> at the top of the next frame (the behaviour's first frame);
/// <see cref="Update"/> on every frame from then on; <see cref="OnDisable"/> when the object goes.
/// Fields that are authored in the scene file are set before <see cref="Awake"/>; every behaviour type keeps
/// its public fields in a trimmed build so that they can be found by name.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class Behaviour
{
    public GameObject GameObject { get; internal set; } = null!;

    public GameWorld Game => GameObject.Game;

    /// <summary>The UI document of this behaviour's object.</summary>
    protected UiDocument Document => GameObject.Document ?? throw new InvalidOperationException($"{GameObject} has no UI document");

    protected ILog Log => Game.Log;

    internal bool Started { get; set; }

    internal bool Enabled { get; set; }

    /// <summary>Runs when the object is created, before it is enabled.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the object is enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the top of the first frame after enabling.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs once per frame after the first frame calls.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs when the object is destroyed or its scene is replaced.</summary>
    protected internal virtual void OnDisable()
    {
    }
}
