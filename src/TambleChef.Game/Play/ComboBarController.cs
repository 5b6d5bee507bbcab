/*
 * Keeps the combo step, its time window and its rewards. Writes to Combo go through SetCombo,
 * which wraps the step, pays the bonus, restarts the window and redraws the level marks. Update
 * drains the countdown image and sets the combo back to 0 when the window runs out.
 * SpawnComboEffect stands apart: it draws the step its caller names and leaves the combo as it is.
 */
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>
/// The combo bar of the level's interface. Every dish served to a customer who ordered it raises the combo;
/// steps 3, 4 and 5 pay bonus coins. With no serve inside the window the combo falls back to 0.
/// </summary>
public class ComboBarController : Behaviour
{
    public const float COMBO_COOLDOWN = 2f;
    public const float ProComboCooldown = 1.5f;

    public int combo;
    public float comboTimeStamp;
    public bool isTut;
    public ComboTextController? goldBonusEffect;
    public GameObject? combo3Effect;
    public GameObject? combo4Effect;
    public GameObject? combo5Effect;
    /// <summary>
    /// Indexed by step minus 3, as is comboSoundSfx: step 4 reads entry 1 and pays 10.
    /// </summary>
    public int[] combosBonus = { 5, 10, 20 };
    public AudioClip?[] comboSoundSfx = new AudioClip?[3];
    public Image? comboCountDown;
    public GameObject?[] comboLevels = Array.Empty<GameObject?>();
    public bool isPro;
    public GameController? gameController;

    /// <summary>Effects shown over customers, with their step; kept for the scene's own checks.</summary>
    public readonly List<(int Step, Vector3 Position)> effects = new();

    public float Window => isPro ? ProComboCooldown : COMBO_COOLDOWN;

    /// <summary>
    /// Assigning has effects even when the number stays the same: setting 3, 4 or 5 pays its bonus
    /// again, and any value restarts the window.
    /// </summary>
    public int Combo
    {
        get => combo;
        set => SetCombo(value);
    }

    protected override void Start()
    {
        gameController ??= FindObjectOfType<GameController>();
        Combo = 0;
        isPro = PlayerClassifyController.Instance?.GetPlayerTier() == 1;
    }

    protected override void Update()
    {
        if (isTut)
        {
            // In tutorial mode the combo never times out; SetCombo ends the mode at the first
            // bonus step.
            return;
        }

        var elapsed = Time.GameTime - comboTimeStamp;
        if (elapsed > Window)
        {
            // This also renews the time stamp, so an idle bar resets once per window, not every
            // frame.
            Combo = 0;
        }
        else if (combo > 0 && comboCountDown is not null)
        {
            // With a 2 s window, 0.5 s after the last serve the image is 0.75 full.
            comboCountDown.FillAmount = 1f - elapsed / Window;
        }
    }

    private void SetCombo(int value)
    {
        // Steps run in a cycle of five: the serve after 5 arrives as 6 and becomes 1, which pays
        // nothing.
        if (value >= 6)
        {
            value -= 5;
        }

        combo = value;
        if (combo is >= 3 and <= 5)
        {
            var i = combo - 3;
            LevelServices.PlaySfx(i < comboSoundSfx.Length ? comboSoundSfx[i] : null);
            var bonus = i < combosBonus.Length ? combosBonus[i] : 0;
            gameController?.IncreaseGold(bonus, true);
            FloatBonus(bonus);
            LevelServices.Post(combo switch
            {
                3 => CookingMessageType.OnCombo3,
                4 => CookingMessageType.OnCombo4,
                _ => CookingMessageType.OnCombo5,
            });
            isTut = false;
        }

        comboTimeStamp = Time.GameTime;
        // Step 3 turns on marks 0 to 2 and turns off the rest; step 0 turns all off.
        for (var k = comboLevels.Length - 1; k >= 0; k--)
        {
            comboLevels[k]?.SetActive(k < combo);
        }

        if (combo == 0 && comboCountDown is not null)
        {
            comboCountDown.FillAmount = 0f;
        }
    }

    private void FloatBonus(int bonus)
    {
        // The text is placed at mark 3 but parented to mark 2, so both must exist.
        if (goldBonusEffect is null || comboLevels.Length < 4 || comboLevels[3] is null || comboLevels[2] is null)
        {
            return;
        }

        var at = comboLevels[3]!.Transform.Position - new Vector3(0f, 0f, 1f);
        goldBonusEffect.Spawn(at, comboLevels[2]!.Transform, "+ " + bonus.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the effect of combo step 3, 4 or 5 at the point for 2.6 s; other steps show nothing.</summary>
    public void SpawnComboEffect(int step, Vector3 spawnPos)
    {
        var template = step switch
        {
            5 => combo5Effect,
            4 => combo4Effect,
            3 => combo3Effect,
            _ => null,
        };
        if (step is < 3 or > 5)
        {
            return;
        }

        // Recorded before the template check, so a step with no effect assigned is still listed.
        effects.Add((step, spawnPos));
        if (template is null)
        {
            return;
        }

        var canvas = GameObject.Find("CanvasWorld");
        var copy = Instantiate(template, spawnPos, Quaternion.Identity, canvas?.Transform);
        copy.SetActive(true);
        Destroy(copy, 2.6f);
    }
}
