using CodeBase.CommonCode;

namespace SoundManagerCode;

/// <summary>One clip written by <see cref="SoundExport"/>, with what was measured of it.</summary>
/// <param name="PlayedLoudness">The clip's loudness at its entry's volume, as the game plays it (LUFS).</param>
/// <param name="Peak">The highest absolute sample of the clip, 0 to 1.</param>
public sealed record ExportedSound(string File, SoundType Type, SoundGroup Group, float Seconds, float Loudness, float PlayedLoudness, float Peak);
