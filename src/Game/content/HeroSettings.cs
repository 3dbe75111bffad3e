using System.Numerics;
using System.Text.Json;
using CodeBase.CommonCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Mathematics;

namespace CodeBase.Content;

/// <summary>The hero's tuning from its data file: how it walks and turns, how it looks dead, where the camera sits.</summary>
public sealed class HeroSettings
{
    public const string FileName = "hero.json";
    public const string AnimatorFileName = "hero.animator.json";

    /// <summary>Walking speed, world units per second.</summary>
    public float SpeedFactor { get; init; }

    /// <summary>Turning speed of the body, radians per second.</summary>
    public float RotationFactor { get; init; }

    public Color DeathColor { get; init; }

    /// <summary>Where the following camera sits relative to the hero.</summary>
    public Vector3 CameraOffset { get; init; }

    /// <summary>
    /// The point the following camera aims at, from the hero's feet: ahead of the hero, so the hero stands
    /// low on the screen and what it shoots at in front of it is in view under the top of the interface.
    /// </summary>
    public Vector3 CameraLookOffset { get; init; }

    /// <summary>The following camera's vertical field of view, degrees.</summary>
    public float CameraFieldOfView { get; init; }

    public AnimatorController Animator { get; init; } = new();

    public static HeroSettings Load(string dataDirectory)
    {
        var data = DataReader.Load(dataDirectory, FileName);
        var animator = DataFiles.Animator(dataDirectory, AnimatorFileName);
        return new HeroSettings
        {
            SpeedFactor = data.Float("speedFactor", 0.1f, 50f),
            RotationFactor = data.Float("rotationFactor", 0.1f, 100f),
            DeathColor = ColorOf(data, "deathColor"),
            CameraOffset = VectorOf(data, "cameraOffset"),
            CameraLookOffset = VectorOf(data, "cameraLookOffset"),
            CameraFieldOfView = data.Float("cameraFieldOfView", 20f, 90f),
            Animator = animator,
        };
    }

    public static Color ColorOf(DataReader data, string name)
    {
        var text = data.String(name);
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw data.Fail(name, $"is '{text}', not a colour of the form #RRGGBB or #RRGGBBAA");
        }
    }

    public static Vector3 VectorOf(DataReader data, string name)
    {
        if (!data.Has(name) || !data.Element.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            throw data.Fail(name, "must be an array of three numbers [x, y, z]");
        }
        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            if (value[i].ValueKind != JsonValueKind.Number || !float.IsFinite(value[i].GetSingle()))
            {
                throw data.Fail(name, $"item {i} must be a number, not {value[i].GetRawText()}");
            }
            v[i] = value[i].GetSingle();
        }
        return new Vector3(v[0], v[1], v[2]);
    }
}
