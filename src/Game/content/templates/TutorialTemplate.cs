using System.Numerics;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Tweening;

namespace CodeBase.Content.Templates;

/// <summary>
/// The tutorial service and the arrow it floats above each target: a fat golden arrow, tip down, that
/// bobs and turns slowly so it catches the eye from across the yard.
/// </summary>
public static class TutorialTemplate
{
    public const float BobHeight = 0.45f;
    public const float BobTime = 0.6f;
    public const float TurnTime = 3f;
    public const float TipLift = 0.5f;

    public static Template Service(GameContent content) => new("TutorialSystem", root =>
    {
        var tutorial = root.AddComponent<TutorialSystem>();
        tutorial.playerStorage = content.PlayerStorage;
        tutorial.tutorialStorage = content.TutorialStorage;
        tutorial.arrowPrefab = Arrow();
        foreach (var room in content.BaseSettings.Rooms)
        {
            tutorial.roomCurrencies[room.Type] = room.OpeningCurrency;
        }
    });

    /// <summary>
    /// The arrow's tip floats a little above the object's origin, so it clears the signs over portals and
    /// rooms while the tutorial's height still says where the target is.
    /// </summary>
    public static Template Arrow() => new("TutorialArrow", root =>
    {
        var bob = root.CreateChild("Bob");
        bob.Transform.LocalPosition = new Vector3(0f, TipLift, 0f);
        var head = Shapes.Add(bob, "Head", PrimitiveShape.Cone, new Vector3(0f, 0.55f, 0f), new Vector3(1.2f, 1.1f, 1.2f), Palette.Accent,
            new Vector3(180f, 0f, 0f), glow: true);
        head.CastShadows = false;
        Shapes.Add(bob, "Collar", PrimitiveShape.Cylinder, new Vector3(0f, 1.12f, 0f), new Vector3(1.24f, 0.08f, 1.24f), Palette.AccentDark).CastShadows = false;
        Shapes.Add(bob, "Shaft", PrimitiveShape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.46f, 0.9f, 0.46f), Palette.Accent, glow: true).CastShadows = false;
        bob.Transform.TweenLocalMoveY(TipLift + BobHeight, BobTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        bob.Transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), TurnTime, RotateMode.Beyond360).SetLoops(-1).SetEase(Ease.Linear);
    });
}
