using Lumo.Platform.Objects;

namespace Lumo.Game.Behaviours;

/// <summary>
/// Holds the window at 9:16 within size bounds. The first keeper of a run stays across scenes and checks
/// the window every frame; any later copy removes its own object at once.
/// </summary>
public sealed class Lumo_CameraSettings : Behaviour
{
    public static Lumo_CameraSettings? instance;

    public const float TargetAspect = 0.5625f;

    public int StartWidth = 720;
    public int StartHeight = 1280;
    public int MinWidth = 270;
    /// <summary>The smallest and largest window heights when a scene gives no others.</summary>
    public const int DefaultMinHeight = 480;
    public const int DefaultMaxHeight = 1440;

    public int MinHeight = DefaultMinHeight;
    public int MaxWidth = 800;
    public int MaxHeight = DefaultMaxHeight;
    public bool isInitialized;

    protected override void Awake()
    {
        // A keeper of another game (tests run several in one process) is not this run's keeper.
        if (instance.IsPresent() && ReferenceEquals(instance!.Game, Game))
        {
            Game.Destroy(GameObject);
            return;
        }

        instance = this;
        Game.DontDestroyOnLoad(GameObject);
        Initialize();

        // The window itself is not let smaller than the keeper's smallest size.
        Game.Screen.MinimumSize = (MinWidth, MinHeight);
    }

    public void Initialize()
    {
        if (!isInitialized)
        {
            isInitialized = true;
        }
    }

    protected override void Update() => MaintainAspectRatio();

    /// <summary>Compares the clamped window size with 9:16 and asks for up to two windowed sizes.</summary>
    public void MaintainAspectRatio()
    {
        var screen = Game.Screen;
        var cw = Clamp(screen.Width, MinWidth, MaxWidth);
        var ch = Clamp(screen.Height, MinHeight, MaxHeight);
        var th = TargetHeight(cw);
        var tw = TargetWidth(ch);
        if (ch != th)
        {
            screen.SetResolution(cw, Clamp(th, MinHeight, MaxHeight), fullScreen: false);
        }

        if (cw != tw)
        {
            screen.SetResolution(Clamp(tw, MinWidth, MaxWidth), ch, fullScreen: false);
        }
    }

    /// <summary>The width divided by the aspect in 32-bit floats, rounded to the nearest integer, ties to even.</summary>
    public static int TargetHeight(int width)
    {
        var quotient = (float)width / TargetAspect;
        return (int)Math.Round((double)quotient, MidpointRounding.ToEven);
    }

    public static int TargetWidth(int height)
    {
        var product = (float)height * TargetAspect;
        return (int)Math.Round((double)product, MidpointRounding.ToEven);
    }

    /// <summary>The minimum is tested first, so bounds authored the wrong way round give the minimum.</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
