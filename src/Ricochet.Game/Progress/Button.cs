using System.Globalization;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Engine.UI;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Progress;

/// <summary>The level controller: level flow, pause, sound switch, progress bar, praise word and the upgrade shop.</summary>
public sealed partial class Button : Script, IPauseHandler
{
    public int valueW;
    public int valueH;
    public float gVolume = 1f;
    /// <summary>Unscaled seconds before the touch-to-begin prompt shows.</summary>
    public float beginTimer = 1f;
    public GameObject? dbg;
    public GameObject? beginTouch;
    public GameObject[] lockIM = [];
    public bool stop;
    public bool hover;
    public UiText? speedValueText;
    public UiText? SizeValueText;
    public UiText? goldValueText;
    public UiText? endText;
    public UiText? upCostText;
    public UiText? upCostTextG;
    public UiText? upCostTextP;
    public CameraC? cam;
    public GameObject? soundOn;
    public GameObject? soundOff;
    public GameObject? pauseButton;
    public GameObject? hand;
    public GameObject? startUI;
    public GameObject? pV;
    public GameObject? rV;
    public GameObject? upButtonG;
    public GameObject? unButtonGG;
    public UiImage? sizeImage;
    public UiImage? speedImage;
    public UiImage? progressImage;
    public UiImage? bossImage;
    public EndTexts EndState;
    public List<int> Numbers = [];
    public List<int> LongNumbers = [];
    public GameObject? endUI;
    public GameObject? pauseB;
    public GameObject? handUI;
    public GameObject? deadUI;
    public GameObject? chakramUI;
    public GameObject? info1;
    public GameObject? info2;
    public GameObject? info3;
    public GameObject? c1;
    public GameObject? c2;
    public GameObject? c3;
    public GameObject? c4;
    public GameObject? u0;
    public GameObject? u1;
    public GameObject? u2;
    public GameObject? u3;
    public GameObject? u4;
    public GameObject? sk1;
    public GameObject? sk2;
    public GameObject? sk3;
    public GameObject? sk4;
    public UiText? text1;
    public UiText? text2;
    public GameObject? g1;
    public GameObject? g2;
    public UiText? upText;
    public UiText? preText;
    /// <summary>The pause menu's buttons; the pause button shows it, Esc too.</summary>
    public GameObject? pausePanel;
    /// <summary>The pause menu's quit control, shown only where the platform lets the game close itself.</summary>
    public GameObject? quitButton;

    /// <summary>The level's hero, reached through the camera rig.</summary>
    private IArenaHero Hero => Need(cam).Hero;

    protected override void OnCreate()
    {
        // A run opened at a chosen level stays where it is; only a plain start goes on to the saved level.
        int last = Store.GetInt(SavedKeys.LastScene, 0);
        if (Game.StartScene is null && last != Game.Scenes.CurrentBuildIndex)
        {
            if (Game.Scenes.Contains(last))
            {
                Game.Scenes.Load(last);
            }
            else
            {
                // A saved level this build does not have (an older or newer install): stay here.
                Game.Log.Warn($"saved last level {last} is not in the build list ({Game.Scenes.BuildList.Count} scenes); staying on {Game.Scenes.CurrentBuildIndex}");
            }
        }

        cam = CameraRig.Find(Game);
        quitButton?.SetActive(Game.Display.CanQuit);
        SoundData();
        Need(goldValueText).Text = Whole(Store.GetInt(SavedKeys.Gold, 0));
        Need(SizeValueText).Text = Whole(Store.GetInt(SavedKeys.SizeCost, 1));
        Need(speedValueText).Text = Whole(Store.GetInt(SavedKeys.SpeedCost, 1));
        EndText();
        Store.SetInt(SavedKeys.CollectedGold, 0);
        LevelProgress();
        UpButtonChecker();
    }

    protected override void OnStart() => StartRoutine(TouchWaiter(beginTimer));

    private IEnumerator<Wait> TouchWaiter(float t)
    {
        yield return Wait.ForUnscaledSeconds(t);
        Need(beginTouch).SetActive(true);
    }

    /// <summary>Mutes or unmutes the rig's audio source from the stored "Sound" marker.</summary>
    public void SoundData()
    {
        if (Store.GetFloat(SavedKeys.Sound, 0f) != 0f)
        {
            Need(soundOn).SetActive(false);
            Need(soundOff).SetActive(true);
            RigAudio().Volume = 0f;
        }
        else
        {
            Need(soundOn).SetActive(true);
            Need(soundOff).SetActive(false);
            RigAudio().Volume = gVolume;
        }
    }

    /// <summary>Draws the praise word of this scene's end panel.</summary>
    public void EndText()
    {
        EndState = (EndTexts)Random.Range(0, 11);
        Need(endText).Text = EndState + " !";
    }

    /// <summary>Fills the level-progress bar; every eleventh level is a boss level.</summary>
    public void LevelProgress()
    {
        int b = Game.Scenes.CurrentBuildIndex;
        if ((b + 1) % 11 == 0)
        {
            Need(progressImage).FillAmount = 1f;
            Need(bossImage).Enabled = true;
        }
        else
        {
            Need(progressImage).FillAmount = (b + 1) % 11 * 0.1f;
        }
    }

    public void Begin()
    {
        Need(startUI).SetActive(false);
        Need(hand).SetActive(true);
        Need(pauseButton).SetActive(true);
        Need(chakramUI).SetActive(true);
        Need(dbg).GetComponent<UiImage>()!.Enabled = false;
        Hero.Playing = true;
        Time.TimeScale = 1f;
    }

    public void Pause()
    {
        Time.TimeScale = 0f;
        stop = true;
        Click();
        Hero.Playing = false;
        Need(dbg).GetComponent<UiImage>()!.Enabled = true;
    }

    public void Resume()
    {
        Click();
        Time.TimeScale = 1f;
        stop = false;
        hover = false;
        Hero.Playing = true;
        Need(dbg).GetComponent<UiImage>()!.Enabled = false;
    }

    public void Hover()
    {
        hover = true;
        Hero.Playing = true;
    }

    public void NotHover()
    {
        hover = false;
        Hero.Playing = true;
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Click();
        Game.Scenes.Load(Game.Scenes.CurrentName);
    }

    public void NextLevel()
    {
        Time.TimeScale = 1f;
        Click();
        int next = Game.Scenes.CurrentBuildIndex + 1;
        while (next < Game.Scenes.BuildList.Count && !Game.Scenes.Contains(next))
        {
            // Build indices the build leaves empty (levels still to come) are stepped over.
            next++;
        }

        if (!Game.Scenes.Contains(next))
        {
            // Past the last level this build has: round again from the first rather than leave a dead button.
            next = 0;
        }

        Open(next);
    }

    public void BackLevel() => Open(18);

    public void BackLevelN() => Open(22);

    public void LoadLevel(int level)
    {
        Click();
        if (lockIM[level + 5].ActiveInHierarchy)
        {
            return;
        }

        Time.TimeScale = 1f;
        Open(level - 1);
    }

    public void Back()
    {
        Time.TimeScale = 1f;
        Click();
        Open(0);
    }

    /// <summary>Stores <paramref name="index"/> as the last level, then loads it.</summary>
    private void Open(int index)
    {
        if (!Game.Scenes.Contains(index))
        {
            // Writing first would leave the store pointing at a level that cannot open.
            Game.Log.Warn($"no level at build index {index} in this build ({Game.Scenes.BuildList.Count} scenes)");
            return;
        }

        Store.SetInt(SavedKeys.LastScene, index);
        Game.Scenes.Load(index);
    }

    bool IPauseHandler.IsPaused => stop;

    /// <summary>The back key pauses only while the level is in play (its pause button showing).</summary>
    void IPauseHandler.Pause()
    {
        if (stop || pauseButton is null || !pauseButton.ActiveInHierarchy)
        {
            return;
        }

        Pause();
        pausePanel?.SetActive(true);
    }

    void IPauseHandler.Resume()
    {
        if (!stop)
        {
            return;
        }

        Resume();
        pausePanel?.SetActive(false);
    }

    /// <summary>Closes the game (the desktop's pause menu).</summary>
    public void Quit()
    {
        Click();
        Game.Display.RequestQuit();
    }

    /// <summary>Toggles sound; the stored "Sound" is 0 when on and holds the volume to restore when off.</summary>
    public void SoundOnOff()
    {
        float stored = Store.GetFloat(SavedKeys.Sound, 0f);
        RigAudio().Volume = stored;
        if (stored != 0f)
        {
            Store.SetFloat(SavedKeys.Sound, 0f);
            Need(soundOn).SetActive(true);
            Need(soundOff).SetActive(false);
        }
        else
        {
            Store.SetFloat(SavedKeys.Sound, gVolume);
            Need(soundOn).SetActive(false);
            Need(soundOff).SetActive(true);
        }
    }

    public void ClickPress() => Need(Need(cam).audioS).PlayOneShot(Need(cam.click1), 1f);

    public void ClickRelease() => Click();

    public void R1()
    {
    }

    public void R2()
    {
    }

    private void Click() => Need(Need(cam).audioS).PlayOneShot(Need(cam.click2), 1f);

    private AudioSource RigAudio() => Need(cam).GetComponent<AudioSource>()!;

    /// <summary>A number as the labels print it: whole values without decimals.</summary>
    internal static string Whole(float value) => value.ToString("0.#####", CultureInfo.InvariantCulture);
}
