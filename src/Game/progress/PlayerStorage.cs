using CodeBase.CommonCode;
using CodeBase.Effects;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;
using SoundManagerCode;

namespace CodeBase.PlayerCode;

/// <summary>
/// The player-record asset: owns the one live <see cref="Player"/>, reads it once per run and writes it
/// as JSON under one key of the persistent store.
/// </summary>
public sealed class PlayerStorage
{
    public string saveKeyString = "_playerSave";

    private readonly KeyValueStore store;
    private readonly Log log;
    private Player concretePlayer = new();

    public PlayerStorage(KeyValueStore store, Log log, string saveKey = "_playerSave")
    {
        this.store = store;
        this.log = log;
        saveKeyString = saveKey;
    }

    public Player ConcretePlayer => concretePlayer;

    /// <summary>
    /// Names the file beside the store (<c>store.json.{DamagedKey}-{time}</c>) that keeps an unreadable
    /// record, so nothing the player had is lost; when the disk refuses that file, the record stays in
    /// the store under this key instead.
    /// </summary>
    public string DamagedKey => saveKeyString + ".damaged";

    /// <summary>
    /// Reads the stored record, or makes a new one with the four technologies at level 1, applies its
    /// settings and announces it. A stored text that is not a valid record is kept under
    /// <see cref="DamagedKey"/> and the game goes on with a new record, so loading always finishes.
    /// </summary>
    public void LoadPlayer()
    {
        var text = store.TryGet(saveKeyString, out var stored) ? stored : "";
        var loaded = false;
        if (text.Length > 0)
        {
            if (PlayerJson.TryFromJson(text, out var player, out var error))
            {
                concretePlayer = player;
                loaded = true;
                KeepLevelInRange(text);
            }
            else
            {
                log.Warning($"The saved player could not be read ({error}); {KeepDamaged(text)}, and a new player starts.");
            }
        }
        if (!loaded)
        {
            concretePlayer = new Player();
            concretePlayer.AddUpgradeTechnology(TechnologyType.Weapon);
            concretePlayer.AddUpgradeTechnology(TechnologyType.AttackDistance);
            concretePlayer.AddUpgradeTechnology(TechnologyType.HealthAmount);
            concretePlayer.AddUpgradeTechnology(TechnologyType.MercenaryLevel);
        }
        ApplyPlayerSettings();
        GameManager.RaisePlayerLoaded();
    }

    /// <summary>
    /// The game never writes a level outside 1 to <see cref="Player.MaxLevel"/>, and the dungeon cannot be
    /// laid out for one; a record that holds one plays on at the nearest level, its text kept aside.
    /// </summary>
    private void KeepLevelInRange(string text)
    {
        var level = concretePlayer.CurrentLevel;
        if (level >= 1 && level <= Player.MaxLevel)
        {
            return;
        }
        concretePlayer.CurrentLevel = Math.Clamp(level, 1, Player.MaxLevel);
        log.Warning($"The saved player's level {level} is outside 1 to {Player.MaxLevel}; it plays on at level {concretePlayer.CurrentLevel}, and the record as saved {KeepDamaged(text)}.");
    }

    /// <summary>
    /// Keeps a record the game cannot use in a file of its own, so a large damaged record is not written
    /// again with every save and a second one does not replace the first. Says where it went.
    /// </summary>
    private string KeepDamaged(string text)
    {
        var path = store.KeepAside(DamagedKey, text);
        if (path != null)
        {
            return $"is kept as '{path}'";
        }
        store.Set(DamagedKey, text);
        Flush();
        return $"is kept in the store under '{DamagedKey}'";
    }

    /// <summary>Writes the live record under the save key, replacing what was there.</summary>
    public void SavePlayer()
    {
        store.Set(saveKeyString, PlayerJson.ToJson(concretePlayer));
        Flush();
    }

    private void Flush()
    {
        if (store.HasUnsavedChanges)
        {
            store.Save();
        }
    }

    /// <summary>The store keys of the two volume sliders, beside the record rather than in it, so the record's format stays.</summary>
    public const string MusicVolumeKey = "musicVolume";

    public const string EffectsVolumeKey = "effectsVolume";

    /// <summary>The music slider as stored, 0 to 1; full when never set or unreadable.</summary>
    public float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => WriteVolume(MusicVolumeKey, value);
    }

    /// <summary>The effects slider as stored, 0 to 1; full when never set or unreadable.</summary>
    public float EffectsVolume
    {
        get => ReadVolume(EffectsVolumeKey);
        set => WriteVolume(EffectsVolumeKey, value);
    }

    private float ReadVolume(string key) =>
        store.TryGet(key, out var text) && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) &&
        float.IsFinite(value)
            ? Math.Clamp(value, 0f, 1f)
            : 1f;

    private void WriteVolume(string key, float value)
    {
        var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        store.Set(key, MathF.Round(clamped, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ApplyPlayerSettings()
    {
        SoundManager.CanPlayMusic = concretePlayer.IsMusicOn;
        SoundManager.CanPlaySounds = concretePlayer.IsSoundOn;
        SoundManager.MusicVolume = MusicVolume;
        SoundManager.EffectsVolume = EffectsVolume;
        VibrationController.CanVibration = concretePlayer.IsVibrationOn;
    }
}
