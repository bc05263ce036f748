using Lumo.Platform.Audio;
using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

// Press feedback on the slot buttons: the active picture, the press sound and a darker, larger target while held.
public abstract partial class WardrobeScreen
{
    /// <summary>Wires press feedback: the active picture, the press sound and a darker, larger target while held.</summary>
    public void AddButtonListeners(string buttonName, string itemName)
    {
        var button = Root.QueryButton(buttonName);
        if (button is null)
        {
            ReportNotFound("Button with name'" + buttonName + "' not found!", asWarning: false);
            return;
        }

        button.RegisterCallback<PointerDownEvent>(_ => ChangeToActive(buttonName, itemName), TrickleDown.TrickleDown);
        button.RegisterCallback<PointerUpEvent>(_ => ChangeToDefault(buttonName, itemName));
    }

    public void ChangeToActive(string buttonName, string itemName) =>
        Feedback(buttonName, itemName, activeSprite, withSound: true, new Vector2F(PressedScale, PressedScale), PressedTint);

    public void ChangeToDefault(string buttonName, string itemName) =>
        Feedback(buttonName, itemName, defaultSprite, withSound: false, Vector2F.One, ReleasedTint);

    public void PlaySound(AudioClip? clip)
    {
        if (!TryPlayPressSound(clip))
        {
            Log.Warning(MissingSoundMessage);
        }
    }

    /// <summary>Plays a clip once at the press sound's volume; false when the clip or the sound source is missing.</summary>
    private bool TryPlayPressSound(AudioClip? clip)
    {
        if (clip is null || !audioSource.IsPresent())
        {
            return false;
        }

        audioSource!.PlayOneShot(clip, PressSoundVolume);
        return true;
    }

    private void Feedback(string buttonName, string itemName, Picture? picture, bool withSound, Vector2F scale, Color tint)
    {
        var button = Root.QueryButton(buttonName);
        if (button is not null)
        {
            button.Style.BackgroundImage = picture;
            if (withSound)
            {
                PlaySound(buttonPressSound);
            }
        }
        else
        {
            ReportNotFound("Button with name'" + buttonName + "' not found!", asWarning: false);
        }

        var item = Root.Query(itemName);
        if (item is null)
        {
            ReportNotFound("Item with name '" + itemName + "' not found!");
            return;
        }

        item.Style.Scale = scale;
        item.Style.BackgroundImageTint = tint;
    }
}
