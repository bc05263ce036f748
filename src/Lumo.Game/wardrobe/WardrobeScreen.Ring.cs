using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

// The character ring: the two arrows, and where they lead by the screen's place in the screen list.
public abstract partial class WardrobeScreen
{
    /// <summary>Where the arrows lead; null for a screen that is not in the ring, whose arrows do nothing.</summary>
    public RingLinks? Ring { get; }

    public void NextCharacterLoad(ClickEvent e) => RingMove(Ring?.Next);

    public void LastCharacterLoad(ClickEvent e) => RingMove(Ring?.Last);

    /// <summary>Opens the Iona costume shown last (the arrows of her neighbours do).</summary>
    public void LoadIona() => Game.LoadScene(RingTarget.Iona.SceneToOpen(Prefs));

    private void RingMove(RingTarget? target)
    {
        if (target is null)
        {
            return;
        }

        // The request takes effect after this handler, so the save below always runs first.
        Game.LoadScene(target.SceneToOpen(Prefs));
        Prefs.Save();
    }
}
