using Lumo.Game;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>
/// Play by touch through the real loop: a touch screen's fingers on SDL's queue, each its own pointer,
/// pressing, showing the press and clicking as the mouse does; the mouse events SDL makes of a touch do
/// nothing.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class TouchPlayTests
{
    private const ulong Millisecond = 1_000_000;

    // The icons of the buttons the gestures touch, larger while their button is pressed.
    private static readonly string[] Items = ["Item3", "Item4", "Item5"];

    /// <summary>
    /// Steps, one after another: "N down|move|up|cancel ELEMENT" for finger N, "mouse down|up ELEMENT" for the
    /// left button's press or release SDL makes of a touch, "held ITEM ..." for the items that show pressed
    /// once a frame has taken everything before it.
    /// </summary>
    public static TheoryData<string, string, string[]> Gestures() => new()
    {
        {
            "a tap, with the mouse's press and release SDL makes of it",
            "1 down ButtonItem3; mouse down ButtonItem3; held Item3; 1 up ButtonItem3; mouse up ButtonItem3",
            ["countItem3_C"]
        },
        {
            "a finger slid off its button onto another before it is lifted",
            "1 down ButtonItem3; 1 move ButtonItem4; held Item3; 1 move ButtonItem5; 1 up ButtonItem5",
            []
        },
        {
            "two fingers on two buttons, lifted one after the other",
            "1 down ButtonItem3; 2 down ButtonItem4; held Item3 Item4; 1 up ButtonItem3; held Item4; 2 up ButtonItem4",
            ["countItem3_C", "countItem4_C"]
        },
        {
            "two fingers on two buttons, each slid onto the other's and lifted there",
            "1 down ButtonItem3; 2 down ButtonItem4; 1 move ButtonItem4; 2 move ButtonItem3; 1 up ButtonItem4; held Item4; 2 up ButtonItem3",
            []
        },
        {
            "a finger the system takes back",
            "1 down ButtonItem3; held Item3; 1 cancel ButtonItem3",
            []
        },
        {
            "the mouse's press and release SDL makes of a touch, alone",
            "mouse down ButtonItem3; held; mouse up ButtonItem3",
            []
        },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Fingers_press_and_click_as_the_mouse_does_each_on_its_own(string gesture, string steps, string[] clicked)
    {
        _ = gesture;
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        var touch = new TouchScreen(hosted);
        hosted.Run(3);

        // The focus ring shows, as Tab shows it; a finger hides it as the mouse does.
        GameKeys.Apply(hosted.Game.Keyboard);
        hosted.Game.Keyboard.KeyDown(GameKey.Tab, shift: false);
        hosted.Game.Keyboard.KeyUp(GameKey.Tab);
        Assert.True(hosted.Game.Keyboard.FocusShown);
        hosted.Preferences.Writes.Clear();
        var fingers = false;
        foreach (var step in steps.Split("; "))
        {
            switch (step.Split(' '))
            {
                case ["held", .. var items]:
                    hosted.Run(1);
                    Assert.Equal(items, Items.Where(i => hosted.Element(i).Scale.X == WardrobeScreen.PressedScale));
                    break;
                case ["mouse", var action, var element]:
                    hosted.PushMouse(element, down: action == "down", which: SDL.SDL3.SDL_TOUCH_MOUSEID);
                    break;
                case [var finger, "down", var element]:
                    touch.Down(int.Parse(finger), element);
                    fingers = true;
                    break;
                case [var finger, "move", var element]:
                    touch.Move(int.Parse(finger), element);
                    break;
                case [var finger, "up", var element]:
                    touch.Up(int.Parse(finger), element);
                    break;
                case [var finger, "cancel", var element]:
                    touch.Cancel(int.Parse(finger), element);
                    break;
                default:
                    throw new ArgumentException($"no such step: {step}");
            }
        }

        hosted.Run(2);

        // Each click writes its slot's key once, as a click of the mouse writes it; nothing else is written.
        Assert.Equal(clicked.ToDictionary(k => k, _ => 1), hosted.Preferences.Writes);
        Assert.All(Items, i => Assert.Equal(1f, hosted.Element(i).Scale.X));
        Assert.Equal(!fingers, hosted.Game.Keyboard.FocusShown);
    }

    /// <summary>A kept outfit held 600 ms asks to be emptied, by the fingers' own times, however late the frames take them.</summary>
    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void A_touch_on_a_kept_outfit_is_held_long_by_the_times_of_its_own_events(int heldMilliseconds, bool asks)
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        var touch = new TouchScreen(hosted);
        var screen = hosted.Game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>().Single();
        hosted.Run(3);
        touch.Tap(ShellNames.Heart);
        touch.Tap("Favourite1");
        hosted.Run(2);
        Assert.True(screen.IsShowingFavourites);
        Assert.NotNull(screen.Favourite(0));

        touch.Down(1, "Favourite1", at: 5_000 * Millisecond);
        hosted.Run(2);
        touch.Up(1, "Favourite1", at: (5_000 + (ulong)heldMilliseconds) * Millisecond);
        hosted.Run(2);

        Assert.Equal(asks, screen.IsAskingToReset);
        Assert.Equal(asks, screen.IsShowingFavourites);
    }

    /// <summary>
    /// Taps come in the order they were made: one that moves the ring is the last its frame takes, and the
    /// next lands on the screen that opens, once that screen has restored its looks.
    /// </summary>
    [Fact]
    public void A_tap_right_after_one_that_moves_the_ring_lands_on_the_screen_it_opens()
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        var touch = new TouchScreen(hosted);
        hosted.Run(3);
        touch.Tap("NextCharacter");
        touch.Tap("ButtonItem3");
        hosted.Run(6);

        Assert.Equal("Lumo_MainScene_Natalina", hosted.Game.CurrentScene);
        Assert.Equal(0, hosted.Preferences.GetInt("countItem3_C"));
        Assert.Equal(1, hosted.Preferences.GetInt("countItem3_N"));
    }
}
