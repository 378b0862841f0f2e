/*
 * Builds the page where the player types a name and picks a picture. BuildProfilePage hands the
 * input field, the picture objects and the next button to a SelectProfile component, whose methods
 * answer the clicks.
 */
using System.Numerics;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    private static SelectProfile BuildProfilePage(MenuUi ui)
    {
        GameObject go = ui.Page("SelectProfile", "WHO'S DRIVING?");
        SelectProfile page = go.AddComponent<SelectProfile>();
        Image card = UiKit.Card(go.Transform, "Panel", new Vector2(0, -30), new Vector2(980, 500));
        Transform c = card.Transform;

        UiKit.Text(c, "NameCaption", "Your name", new Vector2(-300, 180), new Vector2(300, 50), 30, align: TextAlign.Left);
        Image field = UiKit.Box(c, "NameField", new Vector2(0, 115), new Vector2(600, 80), Palette.PanelShade, 20, catchesPointer: true);
        (field.OutlineColor, field.OutlineWidth) = (Palette.Ink, 3);
        field.GameObject.AddComponent<Button>();
        // The input takes its length limit from DriverName.MaxLength, so typing follows the same
        // constant as the name rule.
        InputField input = field.GameObject.AddComponent<InputField>();
        input.TextLabel = UiKit.Text(field.Transform, "NameText", "", new Vector2(10, 0), new Vector2(560, 70), 38, align: TextAlign.Left);
        (input.Placeholder, input.TextColor, input.CharacterLimit) = ("Type your name", Palette.Ink, DriverName.MaxLength);
        page.PlayerName = input;

        UiKit.Text(c, "PicCaption", "Pick your picture", new Vector2(-300, 30), new Vector2(300, 50), 30, align: TextAlign.Left);
        Picture[] pictures = Avatars.Players;
        page.AllPics = new GameObject[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            // Each handler needs its own copy, or all of them would pass the loop's final value.
            // The number indexes both Avatars.Players and AllPics, so their order must match.
            int index = i;
            // Five pictures run from -340 to 340 and look centred; a sixth would stand at 510,
            // beyond the card's half width of 490.
            Image pic = UiKit.Box(c, "Pic" + i, new Vector2(-340 + i * 170, -70), new Vector2(110, 110), Color.White, catchesPointer: true);
            pic.Picture = pictures[i];
            pic.GameObject.AddComponent<Button>().AddListener(() => page.SelectPic(index));
            page.AllPics[i] = pic.GameObject;
        }
        page.NextBtn = ui.Button(c, "NextBtn", "LET'S GO!", new Vector2(0, -200), new Vector2(320, 84), Palette.Confirm, page.OpenMenu, 38).GameObject;
        return page;
    }
}
