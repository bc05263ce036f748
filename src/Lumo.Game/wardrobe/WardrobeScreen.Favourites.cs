using Lumo.Platform.Preferences;
using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

// The favourites: six outfits kept per screen, in a strip the heart opens over the screen.
public abstract partial class WardrobeScreen
{

    /// <summary>The whole screen behind the strip: a press on it, outside the strip, closes the strip.</summary>
    public const string Favourites = "Favourites";

    public const string FavouritesStrip = "FavouritesStrip";

    /// <summary>How long a press on a kept outfit is held to empty its place, by the events' own times.</summary>
    public static readonly TimeSpan LongPress = TimeSpan.FromMilliseconds(600);

    /// <summary>The places of the strip, in Tab order, and the keys 1 ... 6 work them.</summary>
    public static readonly IReadOnlyList<string> FavouritePlaces = [.. Enumerable.Range(1, OutfitsStore.Places).Select(n => $"Favourite{n}")];

    private readonly ulong[] placePressedAt = new ulong[OutfitsStore.Places];
    private readonly bool[] placeHeldLong = new bool[OutfitsStore.Places];
    private readonly PlaceLook?[] placeLooks = new PlaceLook?[OutfitsStore.Places];
    private Storing storing = Storing.All;
    private bool favouritesOpen;

    // The place the question before emptying one asks about; -1 while it asks about a reset, or nothing.
    private int emptying = -1;

    // What the slots' apply operations write to the store.
    private enum Storing
    {
        All,
        Changes,
        None,
    }

    /// <summary>Whether the strip of favourites is open.</summary>
    public bool IsShowingFavourites => favouritesOpen;

    /// <summary>The look kept in a place of this screen (0 to 5), slot by slot, or null when it is empty.</summary>
    public IReadOnlyDictionary<int, int>? Favourite(int place) => Game.Outfits.Look(Table.Character, place);

    /// <summary>
    /// The small copy of her layers a place shows a kept outfit with, each copy beside the layer it copies,
    /// in the order of the screen's own; empty when the document gives the place no "FavouriteLook".
    /// </summary>
    public IReadOnlyList<(Element Copy, Element Layer)> FavouritePicture(int place) =>
        placeLooks[place] is { } look ? [.. look.Copies.Zip(look.Sources)] : [];

    /// <summary>The heart: opens the strip, or closes it.</summary>
    public void ToggleFavourites(bool byKey = false)
    {
        if (favouritesOpen)
        {
            CloseFavourites();
        }
        else
        {
            OpenFavourites(byKey);
        }
    }

    /// <summary>
    /// A press on a place: an empty one keeps the look on screen there; a kept one puts its look on as one
    /// step undo takes back and closes the strip, or, held for <see cref="LongPress"/>, asks to empty it.
    /// </summary>
    public void PressFavourite(int place)
    {
        var heldLong = placeHeldLong[place];
        placeHeldLong[place] = false;
        if (!favouritesOpen || confirmingReset)
        {
            return;
        }

        TryPlayPressSound(buttonPressSound);

        if (Favourite(place) is not { } look)
        {
            KeepFavourite(place);
        }
        else if (heldLong)
        {
            AskToEmpty(place);
        }
        else
        {
            PutOn(look);
            CloseFavourites();
        }
    }

    /// <summary>Asks whether to empty a place that keeps an outfit, with the question a reset asks.</summary>
    public void AskToEmpty(int place)
    {
        if (Favourite(place) is not null)
        {
            ShowQuestion(emptyingPlace: place);
        }
    }

    private void WireFavourites()
    {
        if (Root.QueryButton(ShellNames.Heart) is { } heart)
        {
            heart.RegisterCallback<ClickEvent>(e =>
            {
                // Heard as the camera is, or silent without a word.
                TryPlayPressSound(buttonPressSound);
                ToggleFavourites(byKey: e.PointerId < 0);
            });
        }

        if (Root.Query(Favourites) is { } backdrop)
        {
            backdrop.RegisterCallback<PointerDownEvent>(e =>
            {
                if (ReferenceEquals(e.Target, backdrop))
                {
                    CloseFavourites();
                }
            });
        }

        Element[] views = [.. new[] { "Background", MainCharacterBack, MainCharacter }.Select(Root.Query).OfType<Element>()];
        for (var i = 0; i < FavouritePlaces.Count; i++)
        {
            if (Root.QueryButton(FavouritePlaces[i]) is not { } button)
            {
                continue;
            }

            var place = i;
            button.RegisterCallback<PointerDownEvent>(e => placePressedAt[place] = e.Timestamp);
            button.RegisterCallback<PointerUpEvent>(e =>
                placeHeldLong[place] = e.Timestamp > placePressedAt[place] && e.Timestamp - placePressedAt[place] >= (ulong)LongPress.Ticks * 100);
            button.Clicked += () => PressFavourite(place);
            if (button.Query($"FavouriteLook{i + 1}") is { } look)
            {
                placeLooks[i] = new PlaceLook(look, button.Query($"FavouriteFrame{i + 1}"), views);
            }
        }
    }

    /// <summary>Every place's small picture as its kept outfit gives it, once the screen shows her own look.</summary>
    private void ShowFavourites()
    {
        for (var i = 0; i < placeLooks.Length; i++)
        {
            ShowFavourite(i);
        }
    }

    private void OpenFavourites(bool byKey)
    {
        if (Root.Query(Favourites) is not { } backdrop)
        {
            return;
        }

        backdrop.Style.Display = DisplayStyle.Flex;
        favouritesOpen = true;
        TakeKeys(first: 0, show: byKey);
    }

    // While the strip is open it takes the keys as a question does, with 1 ... 6, Delete and F its own.
    private void TakeKeys(int first, bool show) =>
        Game.Keyboard.Ask(FavouritePlaces, first: FavouritePlaces[first], escape: ShellNames.Heart, new FavouriteKeys(this), show);

    /// <summary>
    /// Closes the strip: Esc, F, the heart and a press outside it all end here, and so will a gamepad's
    /// back button.
    /// </summary>
    public void CloseFavourites()
    {
        if (!favouritesOpen)
        {
            return;
        }

        favouritesOpen = false;
        Game.Keyboard.EndQuestion();
        if (Root.Query(Favourites) is { } backdrop)
        {
            backdrop.Style.Display = DisplayStyle.None;
        }
    }

    private void KeepFavourite(int place)
    {
        var look = new Dictionary<int, int>();
        foreach (var slot in Table.Slots)
        {
            look[slot.Number] = Prefs.GetInt(stateKeys[slot.Number]);
        }

        Game.Outfits.Keep(Table.Character, place, look);
        ShowFavourite(place);
    }

    /// <summary>Yes to the question before emptying: the place is empty, and the strip goes on with the focus on it.</summary>
    private void EmptyFavourite(int place)
    {
        Game.Outfits.Keep(Table.Character, place, null);
        ShowFavourite(place);
    }

    /// <summary>After the question about a place: the strip takes the keys again, its ring on that place.</summary>
    private void BackToFavourites(int place)
    {
        if (favouritesOpen)
        {
            TakeKeys(first: place, show: true);
        }
    }

    /// <summary>Puts a kept look on as one step undo takes back: no log line, and only the keys that change are written.</summary>
    private void PutOn(IReadOnlyDictionary<int, int> look)
    {
        history.Remember();
        Dress(look, Storing.Changes);
    }

    /// <summary>
    /// Dresses her in a look slot by slot as a first run restores one from the store (every state from 0,
    /// then each slot set and applied in turn), so the look is the one a restart would show; the log hears
    /// nothing of it.
    /// </summary>
    private void Dress(IReadOnlyDictionary<int, int> look, Storing store)
    {
        quiet = true;
        storing = store;
        try
        {
            foreach (var slot in Table.Slots)
            {
                states[slot.Number] = 0;
            }

            foreach (var slot in Table.Slots)
            {
                states[slot.Number] = look.GetValueOrDefault(slot.Number);
                Apply(slot.Number);
            }
        }
        finally
        {
            quiet = false;
            storing = Storing.All;
        }
    }

    // A place's small picture: her layers dressed in its look for a moment that no frame shows, their tints
    // and views copied, and the look on screen put back.
    private void ShowFavourite(int place)
    {
        if (placeLooks[place] is not { } picture)
        {
            return;
        }

        if (Favourite(place) is not { } look)
        {
            picture.Show(false);
            return;
        }

        history.Preview(() => Dress(look, Storing.None), picture.CopyLook);
        picture.Show(true);
    }

    /// <summary>The keys of the open strip: 1 ... 6 work its places, Delete asks to empty the focused one, F closes it.</summary>
    private sealed class FavouriteKeys(WardrobeScreen screen) : IKeyCommands
    {
        public bool KeyDown(GameKey key)
        {
            if (key is >= GameKey.Digit1 and <= GameKey.Digit6)
            {
                screen.placeHeldLong[key - GameKey.Digit1] = false;
                screen.PressFavourite(key - GameKey.Digit1);
                return true;
            }

            if (key == GameKey.F)
            {
                screen.CloseFavourites();
                return true;
            }

            if (key == GameKey.Delete)
            {
                var focused = screen.Game.Keyboard.Focused?.Name;
                for (var i = 0; i < FavouritePlaces.Count; i++)
                {
                    if (focused == FavouritePlaces[i])
                    {
                        screen.AskToEmpty(i);
                    }
                }

                return true;
            }

            return false;
        }
    }

    /// <summary>
    /// A small copy of her background, her two views and their layers inside a place, scaled from the
    /// canvas to the place's size: the renderer draws it as it draws her, from the same pictures. The copy
    /// is made the first time it is needed: a place that holds no outfit never shows one, and a screen
    /// opens without copying her layers for each of its empty places.
    /// </summary>
    private sealed class PlaceLook(Element look, Element? frame, IReadOnlyList<Element> views)
    {
        private readonly List<Element> copies = [];
        private readonly List<Element> sources = [];
        private bool made;

        /// <summary>Her layers, each copy in turn with the layer it copies.</summary>
        public IReadOnlyList<Element> Copies
        {
            get
            {
                Make();
                return copies;
            }
        }

        public IReadOnlyList<Element> Sources
        {
            get
            {
                Make();
                return sources;
            }
        }

        /// <summary>The tints and views of her layers as they are now.</summary>
        public void CopyLook()
        {
            Make();
            for (var i = 0; i < copies.Count; i++)
            {
                copies[i].Style.BackgroundImageTint = sources[i].BackgroundImageTint;
                copies[i].Style.Display = sources[i].Display;
            }
        }

        private void Make()
        {
            if (made)
            {
                return;
            }

            made = true;
            var scale = look.Width / UiDocument.CanvasWidth;
            var canvas = new Element();
            canvas.InlineStyle.Left = (look.Width - UiDocument.CanvasWidth) / 2;
            canvas.InlineStyle.Top = (look.Height - UiDocument.CanvasHeight) / 2;
            canvas.InlineStyle.Width = UiDocument.CanvasWidth;
            canvas.InlineStyle.Height = UiDocument.CanvasHeight;
            canvas.InlineStyle.Scale = new Vector2F(scale, scale);
            canvas.InlineStyle.Pickable = false;
            foreach (var view in views)
            {
                canvas.Add(Copy(view));
            }

            look.Add(canvas);
        }

        public void Show(bool kept)
        {
            look.Style.Display = kept ? DisplayStyle.Flex : DisplayStyle.None;
            if (frame is not null)
            {
                frame.Style.Display = look.Style.Display;
            }
        }

        private Element Copy(Element source)
        {
            var copy = new Element();
            copy.InlineStyle.Left = source.Left;
            copy.InlineStyle.Top = source.Top;
            copy.InlineStyle.Width = source.Width;
            copy.InlineStyle.Height = source.Height;
            copy.InlineStyle.BackgroundImage = source.BackgroundImage;
            copy.InlineStyle.Opacity = source.Opacity;
            copy.InlineStyle.Pickable = false;
            copies.Add(copy);
            sources.Add(source);
            foreach (var child in source.Children)
            {
                copy.Add(Copy(child));
            }

            return copy;
        }
    }
}
