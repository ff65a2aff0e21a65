/*
 * Builds a fighter's over-head elements and ties their visibility to its deaths and revivals.
 * Build makes a holder under the character with two children: a canvas with the name plate and
 * health bar, and the damage-number emitter. CharacterUi sits on the holder and switches only the
 * canvas, so it and the emitter stay active while the canvas is hidden. The name and flag start
 * empty and are filled by whoever calls Build.
 */
using System.Collections;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>The over-head elements of a fighter: hidden shortly after each death, shown again at each revival.</summary>
public class CharacterUi : MonoBehaviour
{
    public const float DelayBeforeHideOnCharacterIsKilled = 0.5f;

    public GameObject uiContainer = null!;
    public Character character = null!;

    protected override void Awake()
    {
        character.Die += OnDie;
        character.Revive += OnRevive;
    }

    protected override void OnDestroy()
    {
        // The fighter may already be destroyed at this point, in which case there is nothing to
        // unsubscribe from.
        if (character)
        {
            character.Die -= OnDie;
            character.Revive -= OnRevive;
        }
    }

    /// <summary>
    /// Neither argument matters: every death hides the elements after the same delay.
    /// </summary>
    private void OnDie(DamageInfo damage, bool head) => StartCoroutine(HideLater());

    private void OnRevive() => uiContainer.SetActive(true);

    private IEnumerator HideLater()
    {
        // The wait leaves the plate and bar in view for half a second after the death.
        yield return new WaitForSeconds(DelayBeforeHideOnCharacterIsKilled);
        uiContainer.SetActive(false);
    }

    /// <summary>The over-head canvas of a fighter: name plate with flag and health bar, plus its damage-number emitter.</summary>
    internal static GameObject Build(Character character)
    {
        var holder = new GameObject("Overhead");
        // Kept inactive while the parts are wired, because Awake subscribes to character and would
        // fail on a null one.
        holder.SetActive(false);
        holder.Transform.SetParent(character.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        var ui = holder.AddComponent<CharacterUi>();
        ui.character = character;

        var container = new GameObject("Canvas");
        container.Transform.SetParent(holder.Transform, false);
        // The scaler multiplies this by the distance, so it sets the on-screen size: about 140 px of 720.
        container.Transform.LocalScale = new Vector3(0.0013f);
        container.AddComponent<RectTransform>().SizeDelta = new Vector2(260f, 90f);
        container.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        container.AddComponent<Billboard>();
        container.AddComponent<UiScaler>();
        container.AddComponent<SightFade>();
        container.AddComponent<OnScreenClamp>();
        ui.uiContainer = container;

        var info = new GameObject("Info");
        info.Transform.SetParent(container.Transform, false);
        Place(info.AddComponent<RectTransform>(), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(260f, 50f), new Vector2(0.5f, 1f));
        info.AddComponent<CanvasGroup>();
        Tag(info, UiGroup.BotInfo);
        var flag = Img(info, "Flag", Color.White, null);
        flag.PreserveAspect = true;
        Place(flag.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(54f, 36f), new Vector2(0f, 0.5f));
        var name = Text(info, "Name", string.Empty, 36f, TeamColor.Red, TextAnchor.MiddleLeft);
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The 54-wide flag and a gap of 10 put the name at 64, and its 196 width fills the rest of
        // the 260-wide plate.
        Place(name.RectTransform, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(196f, 50f), new Vector2(0f, 0.5f));
        var plate = info.AddComponent<PlayerInfoUi>();
        plate.flag = flag;
        plate.name = name;

        var hp = new GameObject("Health");
        hp.Transform.SetParent(container.Transform, false);
        Place(hp.AddComponent<RectTransform>(), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(220f, 22f), new Vector2(0.5f, 0f));
        hp.AddComponent<CanvasGroup>();
        Tag(hp, UiGroup.BotHp);
        var track = Img(hp, "Track", TrackColor, HudSprites.Rounded(220, 22, 6f));
        FillParent(track.GameObject);
        // Creation order is draw order: the track lies lowest, the white trail over it and the
        // coloured fill on top, so the trail shows only where it is longer than the fill.
        var trail = Img(hp, "Trail", Color.White, HudSprites.Rounded(220, 22, 6f));
        FillParent(trail.GameObject);
        HorizontalFill(trail, 1f);
        var fill = Img(hp, "Fill", TeamColor.Red, HudSprites.Rounded(220, 22, 6f));
        FillParent(fill.GameObject);
        HorizontalFill(fill, 1f);
        var bar = hp.AddComponent<HealthBarUi>();
        bar.character = character;
        bar.progress = fill;
        bar.progressAnimation = trail;

        var emitter = new GameObject("DamageNumbers");
        // Parented to the holder, not the canvas, so hiding the canvas after a death does not
        // switch the emitter off.
        emitter.Transform.SetParent(holder.Transform, false);
        emitter.AddComponent<HealthEmitterUi>().character = character;
        // Last step, once each component has its references.
        holder.SetActive(true);
        return holder;
    }
}
