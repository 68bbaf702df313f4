using Skyrail.Platform.Audio;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Settings;

/// <summary>
/// The player's settings over the settings store that also keeps the saved progress: each under a key of its
/// own, written through the store at once on every change and read from it whenever asked, so what a restart
/// reads is what the screen showed. A stored value outside its range is used clamped, with one warning at start.
/// </summary>
public sealed class PlayerSettings
{
    public static readonly PlayerSetting EffectsVolume = new("effectsVolume", "Effects volume", 100, 0, 100, 10);

    public static readonly PlayerSetting InterfaceVolume = new("interfaceVolume", "Interface volume", 100, 0, 100, 10);

    public static readonly PlayerSetting MusicVolume = new("musicVolume", "Music volume", 100, 0, 100, 10);

    public static readonly PlayerSetting Fullscreen = new("fullscreen", "Fullscreen", 0, 0, 1, 1);

    /// <summary>Camera shake when the craft is hit or a building falls near it; read by the camera.</summary>
    public static readonly PlayerSetting CameraShake = new("cameraShake", "Camera shake", 1, 0, 1, 1);

    public static readonly PlayerSetting PauseOnFocusLoss = new("pauseOnFocusLoss", "Pause on focus loss", 1, 0, 1, 1);

    /// <summary>The frame-rate label of the in-level screen, off for players unless turned on; read by the label itself.</summary>
    public static readonly PlayerSetting ShowFrameRate = new("showFrameRate", "Frame rate", 0, 0, 1, 1);

    /// <summary>How far the reticle moves per pixel dragged, in per cent; read by the reticle's drag.</summary>
    public static readonly PlayerSetting DragSpeed = new("dragSpeed", "Drag speed", 100, 25, 400, 25);

    /// <summary>How fast the left stick moves the reticle, in per cent of the authored speed.</summary>
    public static readonly PlayerSetting StickSpeed = new("stickSpeed", "Stick speed", 100, 25, 400, 25);

    /// <summary>A press starts firing and the next press stops it; read by the window's input.</summary>
    public static readonly PlayerSetting ToggleFire = new("toggleFire", "Toggle fire", 0, 0, 1, 1);

    /// <summary>Game time per real time, in per cent: an assist; read by the frame loop.</summary>
    public static readonly PlayerSetting GameSpeed = new("gameSpeed", "Game speed", 100, 50, 100, 25);

    /// <summary>What enemy shots do to the craft and the buildings, in per cent of their authored damage: an assist; read by the level.</summary>
    public static readonly PlayerSetting EnemyDamage = new("enemyDamage", "Enemy damage", 100, 50, 100, 25);

    /// <summary>The size of text and buttons, in per cent of the authored layout; read by the canvases.</summary>
    public static readonly PlayerSetting InterfaceScale = new("interfaceScale", "Interface scale", 100, 75, 150, 25);

    /// <summary>
    /// How much of the world's light the window draws (see <see cref="Rendering.RenderQuality"/>): off, low, medium,
    /// high, or auto (the default), which measures this machine at a level's start; read by the window's renderer.
    /// </summary>
    public static readonly PlayerSetting Quality = new("quality", "Quality", (int)Rendering.RenderQuality.Auto, 0, 4, 1)
    {
        Names = Rendering.RenderQualities.Names,
    };

    /// <summary>Every setting, in the order the settings screen and its controls page show them.</summary>
    public static readonly IReadOnlyList<PlayerSetting> All =
        [EffectsVolume, InterfaceVolume, MusicVolume, InterfaceScale, GameSpeed, EnemyDamage, Fullscreen, CameraShake, PauseOnFocusLoss,
            ShowFrameRate, ToggleFire, DragSpeed, StickSpeed, Quality];

    private readonly ILog? log;

    public PlayerSettings(ISettingsStore store, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
        this.log = log;
        if (log is not null)
        {
            WarnOutOfRange(store, log);
        }
    }

    /// <summary>One warning for each setting <paramref name="store"/> holds outside its range, with the value used instead.</summary>
    public static void WarnOutOfRange(ISettingsStore store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var setting in All)
        {
            if (store.HasKey(setting.Key) && store.GetInt(setting.Key) is var stored && setting.Clamp(stored) != stored)
            {
                log.Warning($"setting \"{setting.Key}\" holds {stored}, outside {setting.Min}..{setting.Max}; {setting.Clamp(stored)} is used");
            }
        }
    }

    public ISettingsStore Store { get; }

    /// <summary>Raised after a change has been written, with the setting that changed.</summary>
    public event Action<PlayerSetting>? Changed;

    /// <summary>The setting's value in the store, its default while the key is missing, within its range.</summary>
    public int Get(PlayerSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        return setting.Clamp(Store.GetInt(setting.Key, setting.Default));
    }

    public bool IsOn(PlayerSetting setting) => Get(setting) != 0;

    /// <summary>A setting's value in the store for <paramref name="store"/>, without a model over it.</summary>
    public static bool IsOn(ISettingsStore store, PlayerSetting setting)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        return setting.Clamp(store.GetInt(setting.Key, setting.Default)) != 0;
    }

    /// <summary>A setting's value in <paramref name="store"/> (its default while missing), within its range.</summary>
    public static int Value(ISettingsStore store, PlayerSetting setting)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(setting);
        return setting.Clamp(store.GetInt(setting.Key, setting.Default));
    }

    /// <summary>
    /// Writes <paramref name="value"/> (clamped to the setting's range) at once. When the store cannot write, one
    /// warning says why and false is answered; a store that keeps the value for its next write has it changed,
    /// else the old value stays.
    /// </summary>
    public bool Set(PlayerSetting setting, int value)
    {
        ArgumentNullException.ThrowIfNull(setting);
        var next = setting.Clamp(value);
        if (Store.HasKey(setting.Key) && Store.GetInt(setting.Key) == next)
        {
            return true;
        }

        try
        {
            Store.SetInt(setting.Key, next);
        }
        catch (IOException e)
        {
            if (Store.HasKey(setting.Key) && Store.GetInt(setting.Key) == next)
            {
                log?.Warning($"setting \"{setting.Key}\" is not saved yet: {e.Message}; it is written with the next change");
                Changed?.Invoke(setting);
                return false;
            }

            log?.Warning($"setting \"{setting.Key}\" was not changed: {e.Message}");
            return false;
        }

        Changed?.Invoke(setting);
        return true;
    }

    /// <summary>Moves the setting by <paramref name="steps"/> of its step, or flips a switch when 0.</summary>
    public bool Change(PlayerSetting setting, int steps)
    {
        ArgumentNullException.ThrowIfNull(setting);
        return Set(setting, steps == 0 ? (Get(setting) == 0 ? setting.Max : setting.Min) : Get(setting) + (steps * setting.Step));
    }

    /// <summary>The volume a group plays at, from 0 to 1.</summary>
    public float Volume(AudioGroup group) => Get(VolumeOf(group)) / 100f;

    public static PlayerSetting VolumeOf(AudioGroup group) => group switch
    {
        AudioGroup.Effects => EffectsVolume,
        AudioGroup.Interface => InterfaceVolume,
        AudioGroup.Music => MusicVolume,
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, "no such volume group"),
    };

    /// <summary>Gives every volume group of <paramref name="audio"/> its stored volume.</summary>
    public void ApplyVolumes(AudioService audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        foreach (var group in Enum.GetValues<AudioGroup>())
        {
            audio.SetVolume(group, Volume(group));
        }
    }
}
