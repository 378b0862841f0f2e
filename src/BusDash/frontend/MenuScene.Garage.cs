/*
 * Builds the menu's garage page: stats card, arrows, price tag and buttons, laid over a 3D stand
 * that carries the buses. BuildGarage creates the page object, has BuildStand hang the stand,
 * lights and camera on it, and stores the widgets in the UpgradePage component, which also
 * receives the button clicks. GarageLabels then reads that component's current index and the price
 * tag's visibility, and writes the bus name and the big button's caption from them.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.Kit.Motion;
using BusDash.Kit.Ui;
using BusDash.State;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    /// <summary>
    /// Each name gets a row, and its bar goes into BusDetails at the same index. Reordering the
    /// names relabels the bars but does not move the values written to them.
    /// </summary>
    public static readonly string[] StatNames = ["SPEED", "ACCELERATION", "HANDLING", "BRAKES"];

    private static readonly Color BackBlue = Color.Hex("#1E88E5");

    /// <summary>The view's tilt over the stand when the garage first opens, degrees.</summary>
    private const float StandPitch = 13f;

    private static UpgradePage BuildGarage(MenuUi ui, GameObject loading)
    {
        GameObject go = ui.Page("UpgradePage", "GARAGE");
        UpgradePage page = go.AddComponent<UpgradePage>();
        page.LoadingPage = loading;
        BuildStand(go, page);

        Transform t = go.Transform;
        Image stats = UiKit.Card(t, "StatsPanel", new Vector2(-455, 20), new Vector2(330, 360));
        Label busName = UiKit.Text(stats.Transform, "BusName", "", new Vector2(0, 140), new Vector2(300, 60), 34, Palette.Primary);
        page.BusDetails = new Image[StatNames.Length];
        for (int i = 0; i < StatNames.Length; i++)
        {
            // Rows sit 70 apart, from y = 70 down to -140. The card ends at -180, so a fifth row
            // at -210 would fall outside it.
            float y = 70 - i * 70;
            UiKit.Text(stats.Transform, "StatName" + i, StatNames[i], new Vector2(-10, y + 16), new Vector2(280, 30), 22, align: TextAlign.Left);
            Image track = UiKit.Box(stats.Transform, "StatTrack" + i, new Vector2(0, y - 12), new Vector2(280, 22), Palette.PanelShade, 11);
            Image bar = UiKit.Box(track.Transform, "StatBar" + i, Vector2.Zero, new Vector2(280, 22), i % 2 == 0 ? Palette.Primary : Palette.Confirm, 11);
            page.BusDetails[i] = bar;
        }

        page.PrevBtn = ui.Button(t, "GaragePrevBtn", "<", new Vector2(-240, -40), new Vector2(90, 90), Palette.Primary, page.PrevClick, 54).GameObject;
        page.NextBtn = ui.Button(t, "GarageNextBtn", ">", new Vector2(560, -40), new Vector2(90, 90), Palette.Primary, page.NextClick, 54).GameObject;

        PageMotion.SlideIn(stats.GameObject, eMOVE_MODE.Left);
        Image tag = UiKit.Box(t, "PriceTag", new Vector2(160, -185), new Vector2(300, 70), Palette.Ink, 35);
        PageMotion.SlideIn(tag.GameObject, eMOVE_MODE.Down);
        page.CoinImg = UiKit.Coin(tag.Transform, "CoinImg", new Vector2(-100, 0), 48);
        page.PlayText = UiKit.Text(tag.Transform, "PlayText", "", new Vector2(30, 1), new Vector2(200, 70), 38, Palette.Coin);
        // Made without a caption, because the separate label below must stay reachable for
        // GarageLabels to rewrite. The label's "DRIVE" is only a starting text.
        Button select = ui.Button(t, "SelectBusBtn", "", new Vector2(160, -275), new Vector2(340, 90), Palette.Confirm, page.SelectBus, 40);
        Label selectCaption = UiKit.Text(select.Transform, "Caption", "DRIVE", new Vector2(0, 2), new Vector2(340, 90), 44, Color.White, shadow: true);
        GarageLabels labels = go.AddComponent<GarageLabels>();
        (labels.Page, labels.BusName, labels.SelectCaption, labels.PriceTag) = (page, busName, selectCaption, tag.GameObject);

        page.Share = ui.Button(t, "ShareBtn", "SHARE TO UNLOCK", new Vector2(160, -110), new Vector2(320, 60), Color.Hex("#3B5998"), page.ShareToUnlock, 26).GameObject;
        ui.Button(t, "GarageBackBtn", "BACK", new Vector2(-470, -280), new Vector2(220, 76), BackBlue, page.OpenLevelselection, 32);
        ui.Button(t, "GarageStoreBtn", "COIN STORE", new Vector2(-470, -200), new Vector2(260, 64), Palette.Confirm, page.OpenStorePage, 28);
        return page;
    }

    /// <summary>
    /// The 3D stand under the page: the showroom, a turning platform with the twelve buses on it, and the
    /// camera on an orbit rig over the stand's middle, which the player drags round and pinches to zoom;
    /// tilted steeply, the camera comes in under the ceiling instead of rising through it.
    /// </summary>
    private static void BuildStand(GameObject page, UpgradePage garage)
    {
        Scene scene = page.Scene;
        Showroom.Light(page);
        Showroom.Build(page.Transform);
        // The rig is the pivot, 1.8 above the stand's middle. The camera hangs 23 back from it as
        // a child, so turning the rig swings the camera round that point.
        GameObject rig = scene.CreateObject("GarageCameraRig", page.Transform);
        rig.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        rig.Transform.LocalEulerAngles = new Vector3(StandPitch, 0, 0);
        GameObject camera = scene.CreateObject("GarageCamera", rig.Transform);
        camera.AddComponent<Camera>().FieldOfView = 40f;
        // The sideways offset of -3.2 sets the stand off the middle of the view, just as the
        // arrows are centred on x = 160, halfway between -240 and 560, to leave room for the stats
        // card.
        camera.Transform.LocalPosition = new Vector3(-3.2f, 0, -23f);
        camera.AddComponent<OrbitClearance>();
        CameraMovementHandler orbit = rig.AddComponent<CameraMovementHandler>();

        GameObject stand = scene.CreateObject("Stand", page.Transform);
        // The platform and the buses are children of this object, so they turn together, while the
        // camera rig stays outside it and moves on its own.
        stand.AddComponent<Turntable>().Rig = orbit;
        // The four discs narrow as they rise: widths 15.6, 15, 13.4 and 13. Each leaves an edge of
        // the one beneath visible, and PlatformRing shows as a thin band because the discs around
        // it share a colour. Their small height differences keep the surfaces from coinciding,
        // which would make them flicker.
        StandPart(scene, stand.Transform, "PlatformRim", new Vector3(0, -0.2f, 0), new Vector3(15.6f, 0.2f, 15.6f), Palette.BusYellow);
        StandPart(scene, stand.Transform, "Platform", new Vector3(0, -0.15f, 0), new Vector3(15f, 0.3f, 15f), Color.Hex("#4A5568"));
        StandPart(scene, stand.Transform, "PlatformRing", new Vector3(0, 0.005f, 0), new Vector3(13.4f, 0.01f, 13.4f), Color.Hex("#5C6880"));
        StandPart(scene, stand.Transform, "PlatformTop", new Vector3(0, 0.01f, 0), new Vector3(13f, 0.01f, 13f), Color.Hex("#4A5568"));

        // AllBuses and BusModels.Designs share their index, which GarageLabels relies on to name
        // the bus at CurrentIndex. The object names count from 1, so slot 0 holds "Bus1".
        garage.AllBuses = new GameObject[BusModels.Designs.Count];
        for (int i = 0; i < garage.AllBuses.Length; i++)
        {
            GameObject bus = BusModels.Build(stand.Transform, i, "Bus" + (i + 1));
            bus.Transform.LocalEulerAngles = UpgradePage.ShowRotation;
            // All buses stand on the same spot, so each starts hidden; BuildStand leaves it to the
            // page to activate the one on show.
            bus.SetActive(false);
            garage.AllBuses[i] = bus;
        }
    }

    private static void StandPart(Scene scene, Transform stand, string name, Vector3 position, Vector3 size, Color color)
    {
        // Position and size are local to the stand, so a part follows its turning.
        GameObject go = scene.CreateObject(name, stand);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        MeshRenderer mesh = go.AddComponent<MeshRenderer>();
        (mesh.Shape, mesh.Color) = (MeshShape.Cylinder, color);
    }

    /// <summary>Names the bus on show and says on the big button whether it is bought or driven.</summary>
    private sealed class GarageLabels : Component
    {
        public UpgradePage? Page;
        public Label? BusName;
        public Label? SelectCaption;
        public GameObject? PriceTag;

        /// <summary>
        /// Polls the page instead of being told of changes, so no code that changes the bus has to
        /// update the texts. Running late in the frame lets it pick up what Update changed in that
        /// frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Page is null)
                return;
            // Keeps the lookup inside the table: -1 gives the first design and an index past the
            // end gives the last. The table must not be empty, since Math.Clamp throws when its
            // upper bound is below its lower.
            int index = Math.Clamp(Page.CurrentIndex, 0, BusModels.Designs.Count - 1);
            if (BusName is not null)
                BusName.Text = BusModels.Designs[index].Name.ToUpperInvariant();
            // The price tag's own visibility is the signal for a bus still to be bought; a hidden
            // or missing tag gives "DRIVE".
            if (SelectCaption is not null)
                SelectCaption.Text = PriceTag is { ActiveSelf: true } ? "BUY" : "DRIVE";
        }
    }
}
