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
    /// Names the file beside the store (<c>store.json.{GoodKey}-{time}</c>) that keeps a copy of the record a
    /// damaged one was recovered from, since the saves after the recovery replace the backup it came from.
    /// </summary>
    public string GoodKey => saveKeyString + ".good";

    /// <summary>Why the last save failed, in plain words; null while saves succeed.</summary>
    public string? SaveProblem => store.SaveProblem;

    /// <summary>Raised when a save fails for a new reason, or succeeds after failing.</summary>
    public event Action? SaveStatusChanged
    {
        add => store.SaveStatusChanged += value;
        remove => store.SaveStatusChanged -= value;
    }

    /// <summary>
    /// Reads the stored record, applies its settings and announces it. A record that cannot be read (or an
    /// empty one) is kept under <see cref="DamagedKey"/> and the record in the store's backup is played
    /// instead when it reads, with a copy under <see cref="GoodKey"/>; with neither, a new record starts with
    /// the four technologies at level 1. So loading always finishes, and says in the log which record it used.
    /// </summary>
    public void LoadPlayer()
    {
        var stored = store.TryGet(saveKeyString, out var storedText);
        var text = storedText ?? "";
        Player? player = null;
        if (text.Length > 0)
        {
            if (PlayerJson.TryFromJson(text, out var read, out var error, out var clamped))
            {
                player = read;
                KeepInRange(player, text, clamped);
            }
            else
            {
                log.Warning($"The saved player could not be read ({error}); {KeepDamaged(text)}.");
            }
        }
        else if (stored)
        {
            log.Warning($"The saved player in '{store.FilePath}' is empty.");
        }
        player ??= Recover(text);
        if (player == null)
        {
            player = new Player();
            player.AddUpgradeTechnology(TechnologyType.Weapon);
            player.AddUpgradeTechnology(TechnologyType.AttackDistance);
            player.AddUpgradeTechnology(TechnologyType.HealthAmount);
            player.AddUpgradeTechnology(TechnologyType.MercenaryLevel);
        }
        concretePlayer = player;
        ApplyPlayerSettings();
        GameManager.RaisePlayerLoaded();
    }

    /// <summary>
    /// The record in the store's backup, when the store's own cannot be used and the backup's reads. Its text
    /// is kept in a file of its own first: the next saves replace the backup, and until one of them lands
    /// this copy is the only good one.
    /// </summary>
    private Player? Recover(string unusable)
    {
        if (!store.TryGetFromBackup(saveKeyString, out var backup) || backup.Length == 0 || backup == unusable)
        {
            if (unusable.Length > 0)
            {
                log.Warning($"No readable player in the backup '{store.BackupPath}'; a new player starts.");
            }
            return null;
        }
        if (!PlayerJson.TryFromJson(backup, out var player, out var error, out var clamped))
        {
            log.Warning($"The player in the backup '{store.BackupPath}' could not be read either ({error}); a new player starts.");
            return null;
        }
        var kept = Keep(GoodKey, backup);
        log.Warning($"The player in '{store.FilePath}' could not be used; the one in the backup '{store.BackupPath}' (level {player.CurrentLevel}) plays on, and a copy of it {kept}.");
        KeepInRange(player, backup, clamped);
        return player;
    }

    /// <summary>
    /// The game never writes a level outside 1 to <see cref="Player.MaxLevel"/> nor a count below 0, and the
    /// dungeon cannot be laid out for such a level; a record that holds one plays on with the nearest value,
    /// its text kept aside as it was.
    /// </summary>
    private void KeepInRange(Player player, string text, string? clamped)
    {
        var level = player.CurrentLevel;
        var changes = clamped;
        if (level < 1 || level > Player.MaxLevel)
        {
            player.CurrentLevel = Math.Clamp(level, 1, Player.MaxLevel);
            var levelChange = $"the level {level} is outside 1 to {Player.MaxLevel}, it plays on at level {player.CurrentLevel}";
            changes = changes == null ? levelChange : $"{levelChange}; {changes}";
        }
        if (changes != null)
        {
            log.Warning($"The saved player holds values the game never writes: {changes}; the record as saved {KeepDamaged(text)}.");
        }
    }

    /// <summary>
    /// Keeps a record the game cannot use in a file of its own, so a large damaged record is not written
    /// again with every save and a second one does not replace the first. Says where it went.
    /// </summary>
    private string KeepDamaged(string text) => Keep(DamagedKey, text);

    private string Keep(string key, string text)
    {
        var path = store.KeepAside(key, text);
        if (path != null)
        {
            return $"is kept as '{path}'";
        }
        store.Set(key, text);
        Flush();
        return $"is kept in the store under '{key}'";
    }

    /// <summary>Writes the live record under the save key, replacing what was there.</summary>
    public void SavePlayer()
    {
        var text = PlayerJson.ToJson(concretePlayer);
        if (store.SaveOnChange && !(store.TryGet(saveKeyString, out var stored) && stored == text))
        {
            // The store writes the change itself; flushing after it would only repeat a failed write.
            store.Set(saveKeyString, text);
            return;
        }
        store.Set(saveKeyString, text);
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
