using System.Globalization;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Audio;
using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>
/// The music toggle of a screen. The first screen of a run makes the one music object from its template;
/// later screens find it. The setting lives under "musicCount": 0 muted (so a first run starts muted),
/// anything else playing.
/// </summary>
public sealed class Lumo_AudioScript : Behaviour
{
    public const string MusicKey = "musicCount";
    public const string MusicTag = "sound";
    public const string MusicObjectName = "BGMusic";

    /// <summary>The setting the next <see cref="MusicButton"/> applies: 0 muted, other playing.</summary>
    public int musicCount;

    /// <summary>Authored as the music template; replaced on creation by the live music object.</summary>
    public GameObject? BGMusic;

    public GameObject[] objs1 = [];

    public AudioSource? mainAudio;

    protected override void Awake()
    {
        objs1 = [.. Game.FindGameObjectsWithTag(MusicTag)];
        if (objs1.Length == 0)
        {
            if (BGMusic is null)
            {
                return;
            }

            BGMusic = Game.Instantiate(BGMusic);
            BGMusic.Name = MusicObjectName;
            Game.DontDestroyOnLoad(BGMusic);
        }
        else
        {
            BGMusic = Game.Find(MusicObjectName);
        }
    }

    protected override void OnEnable()
    {
        musicCount = Game.Preferences.GetInt(MusicKey);
        Log.Info(musicCount.ToString(CultureInfo.InvariantCulture));
        Document.Root.Query(ShellNames.Music)?.RegisterCallback<ClickEvent>(Music);
    }

    protected override void Start()
    {
        mainAudio = BGMusic?.AudioSource;
        musicCount = Game.Preferences.GetInt(MusicKey);
        MusicButton();
    }

    /// <summary>Shows the current setting, mutes or unmutes, stores it and turns to the other setting.</summary>
    public void MusicButton()
    {
        var music = Document.Root.Query(ShellNames.Music);
        var musicBack = Document.Root.Query(ShellNames.MusicBack);
        if (musicCount == 0)
        {
            Tints.Show(music, false);
            Tints.Show(musicBack, true);
            if (mainAudio is not null)
            {
                mainAudio.Mute = true;
            }

            Log.Info("firststartwithmusic");
            Game.Preferences.SetInt(MusicKey, musicCount);
            musicCount = 1;
        }
        else
        {
            Tints.Show(musicBack, false);
            Tints.Show(music, true);
            Log.Info("music dont zero");
            if (mainAudio is not null)
            {
                mainAudio.Mute = false;
            }

            Game.Preferences.SetInt(MusicKey, musicCount);
            musicCount = 0;
        }
    }

    public void Music(ClickEvent e) => MusicButton();
}
