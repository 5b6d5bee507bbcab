/*
 * Builds the achievement list's object tree in code. AddPanel makes the dimmed root, the frame,
 * the title, the cross and the paging arrows, and connects the buttons to AchivementPanel.
 * RowTemplate makes one row, which the panel copies for each definition the first time it is shown
 * with its controller present. Picture and Label are the helpers that place a sprite or a text
 * under a parent.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.LiveOps;

/// <summary>The achievement panel with its row template, for the main menu's side menu. Wiring and layout only.</summary>
public static class AchivementViews
{
    public const string PanelName = "AchivementPanel";

    /// <summary>Builds the panel, closed, under the given canvas.</summary>
    public static AchivementPanel AddPanel(Transform parent)
    {
        // Dimmed over the whole screen like every other pop-up, so a tap beside the frame reaches nothing under it.
        var go = new GameObject(PanelName, parent);
        var dim = go.AddComponent<UiRect>();
        dim.Size = Canvas.ReferenceSize;
        dim.BlocksTaps = true;
        go.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        // Wide enough that the arrows right of the rows and the cross stand inside it.
        Picture("Frame", go.Transform, Vector2.Zero, new Vector2(1400, 950), "popup_achivement");
        var panel = go.AddComponent<AchivementPanel>();
        // The state names must match the ones AchivementPanel plays in OnShow and Close.
        panel.Anim = go.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        // Parent of the row copies; LayOut sets their positions, so nothing is placed here.
        panel.Conten = new GameObject("Content", go.Transform).Transform;
        panel.pfEtemAchivement = RowTemplate();
        // The title above the first row, the cross in the top right corner clear of it.
        panel.title = TambleChef.Game.Menus.Scenes.MenuKit.Label("Title", go.Transform, new Vector2(0, 420), new Vector2(700, 64), "Achievements", 46).GameObject;
        var close = Picture("BtnClose", go.Transform, new Vector2(640, 420), new Vector2(90, 90), "btn_close").AddComponent<Button>();
        close.OnClick.AddListener(panel.OnHide);
        // The panel's Heading keeps the title and cross it finds on first read, so both are set
        // before anything can show the panel.
        panel.closeBtn = close.GameObject;
        // Centred on x 650 and 80 wide, the arrows span 610 to 690: past the rows, which end at
        // 600, and within the frame's 700.
        Picture("BtnPreviousRows", go.Transform, new Vector2(650, 120), new Vector2(80, 80), "btn_up").AddComponent<Button>().OnClick.AddListener(panel.OnClickPreviousRows);
        Picture("BtnNextRows", go.Transform, new Vector2(650, -300), new Vector2(80, 80), "btn_down").AddComponent<Button>().OnClick.AddListener(panel.OnClickNextRows);
        // OnShow pushes the panel on the UI stack when it finds it inactive, so it has to start
        // that way.
        go.SetActive(false);
        return panel;
    }

    static ItemAchivement RowTemplate()
    {
        var template = GameObject.CreateTemplate("ItemAchivement");
        // 180 high against the panel's RowHeight of 190 leaves a gap of 10; the four rows shown
        // sit at y 270, 80, -110 and -300.
        template.AddComponent<UiRect>().Size = new Vector2(1200, 180);
        var row = template.AddComponent<ItemAchivement>();
        row.imgMedal = Picture("Medal", template.Transform, new Vector2(-520, 0), new Vector2(120, 120), "medal_0").GetComponent<Image>();
        row.sprMedals = [new Sprite("medal_0"), new Sprite("medal_1"), new Sprite("medal_2"), new Sprite("medal_3")];
        row.sprStarBackGround = new Sprite("star_off");
        row.sprStarEnable = new Sprite("star_on");
        // Stars at x -560, -520 and -480, so the middle one is centred under the medal; all start
        // unlit.
        row.imgStars = [.. Enumerable.Range(0, 3).Select(k => Picture("Star" + k, template.Transform, new Vector2(-560 + k * 40, -70), new Vector2(36, 36), "star_off").GetComponent<Image>())];
        row.txtName = Label("Name", template.Transform, new Vector2(-150, 50));
        row.txtDes = Label("Description", template.Transform, new Vector2(-150, 0));
        row.txtComplete = Label("Progress", template.Transform, new Vector2(-150, -50));
        // Picture always adds an Image, so the lookup cannot give null.
        var bar = Picture("Bar", template.Transform, new Vector2(-150, -75), new Vector2(500, 24), "bar_fill").GetComponent<Image>()!;
        row.progressBar = bar;
        // Ruby and amount are placed relative to this group, so moving or hiding it takes both
        // along.
        row.Reward = new GameObject("Reward", template.Transform);
        row.Reward.AddComponent<UiRect>().AnchoredPosition = new Vector2(300, 0);
        row.imgRuby = Picture("Ruby", row.Reward.Transform, new Vector2(0, 0), new Vector2(60, 60), "icon_ruby").Transform;
        row.txtRuby = Label("Rubies", row.Reward.Transform, new Vector2(60, 0));
        var claim = Picture("BtnClaim", template.Transform, new Vector2(480, 0), new Vector2(180, 100), "btn_claim");
        claim.AddComponent<Button>().OnClick.AddListener(row.OnBtnClaimClick);
        row.BtnClaim = claim;
        // Same place and size as BtnClaim, but without a Button, so it claims nothing itself.
        row.BtnClaimDisable = Picture("BtnClaimDisable", template.Transform, new Vector2(480, 0), new Vector2(180, 100), "btn_claim_off");
        return row;
    }

    static Text Label(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = new Vector2(500, 50);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// The size goes to both the rect and the sprite, keeping them equal; the object is returned so
    /// callers can add a Button or fetch the Image.
    /// </summary>
    static GameObject Picture(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        go.AddComponent<Image>().Sprite = new Sprite(sprite, size);
        return go;
    }
}
