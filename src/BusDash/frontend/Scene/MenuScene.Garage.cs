/*
 * Builds the garage page in code: the stat card, arrows, price tag and buttons in BuildGarage, and
 * the 3D stand with its buses in BuildStand. The UpgradePage component is created first, because
 * the buttons take its methods as click handlers and the built objects are stored in its fields.
 * From then on UpgradePage changes what is shown, while GarageLabels reads the page's index and
 * the tag's active state each frame to write the bus name and the button caption.
 */
using System.Numerics;
using BusDash.Kit;
using BusDash.Platform;
using BusDash.State;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    /// <summary>
    /// The order must match the columns of UpgradePage.StatBars, since bar i is filled from column
    /// i; ChangeBusDetais fills at most four.
    /// </summary>
    public static readonly string[] StatNames = ["SPEED", "ACCELERATION", "HANDLING", "BRAKES"];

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
            // Rows step down by 70: y is 70, 0, -70 and -140, with the name 16 above that line and
            // the track 12 below it.
            float y = 70 - i * 70;
            UiKit.Text(stats.Transform, "StatName" + i, StatNames[i], new Vector2(-10, y + 16), new Vector2(280, 30), 22, align: TextAlign.Left);
            Image track = UiKit.Box(stats.Transform, "StatTrack" + i, new Vector2(0, y - 12), new Vector2(280, 22), Palette.PanelShade, 11);
            // The bar has the track's full size and covers it; ChangeBusDetais shortens it through
            // FillAmount, so 0.4 shows 40 percent of it.
            Image bar = UiKit.Box(track.Transform, "StatBar" + i, Vector2.Zero, new Vector2(280, 22), i % 2 == 0 ? Palette.Primary : Palette.Confirm, 11);
            page.BusDetails[i] = bar;
        }

        page.PrevBtn = ui.Button(t, "GaragePrevBtn", "<", new Vector2(-240, -40), new Vector2(90, 90), Palette.Primary, page.PrevClick, 54).GameObject;
        page.NextBtn = ui.Button(t, "GarageNextBtn", ">", new Vector2(560, -40), new Vector2(90, 90), Palette.Primary, page.NextClick, 54).GameObject;

        // PlayText must stay a direct child of this box: AssignLocks hides the box through the
        // label's parent, and GarageLabels reads whether the box is active.
        Image tag = UiKit.Box(t, "PriceTag", new Vector2(160, -185), new Vector2(300, 70), Palette.Ink, 35);
        page.CoinImg = UiKit.Coin(tag.Transform, "CoinImg", new Vector2(-100, 0), 48);
        page.PlayText = UiKit.Text(tag.Transform, "PlayText", "", new Vector2(30, 1), new Vector2(200, 70), 38, Palette.Coin);
        // One button serves both buying and driving, as SelectBus decides from the saved unlock
        // string. Its own caption is left empty because the separate label below carries the
        // changing word.
        Button select = ui.Button(t, "SelectBusBtn", "", new Vector2(160, -275), new Vector2(340, 90), Palette.Confirm, page.SelectBus, 40);
        Label selectCaption = UiKit.Text(select.Transform, "Caption", "DRIVE", new Vector2(0, 2), new Vector2(340, 90), 44, Color.White, shadow: true);
        GarageLabels labels = go.AddComponent<GarageLabels>();
        (labels.Page, labels.BusName, labels.SelectCaption, labels.PriceTag) = (page, busName, selectCaption, tag.GameObject);

        page.Share = ui.Button(t, "ShareBtn", "SHARE TO UNLOCK", new Vector2(160, -110), new Vector2(320, 60), Color.Hex("#3B5998"), page.ShareToUnlock, 26).GameObject;
        // Where this leads depends on the mode: OpenLevelselection goes to the level page in
        // single player and to the menu otherwise.
        ui.Button(t, "GarageBackBtn", "BACK", new Vector2(-470, -280), new Vector2(220, 76), Palette.Ink, page.OpenLevelselection, 32);
        ui.Button(t, "GarageStoreBtn", "COIN STORE", new Vector2(-470, -200), new Vector2(260, 64), Palette.Confirm, page.OpenStorePage, 28);
        return page;
    }

    /// <summary>The 3D stand under the page: a camera, a turning platform and the twelve buses on it.</summary>
    private static void BuildStand(GameObject page, UpgradePage garage)
    {
        Scene scene = page.Scene;
        // The camera hangs under the page object and not under the stand, so it does not turn with
        // the platform.
        GameObject camera = scene.CreateObject("GarageCamera", page.Transform);
        camera.AddComponent<Camera>().FieldOfView = 30f;
        camera.Transform.LocalPosition = new Vector3(-3.2f, 6.5f, -31f);
        camera.Transform.LocalEulerAngles = new Vector3(9f, 0, 0);
        // The slab is 0.2 thick around y -0.4, so its top lies at -0.3, level with the underside
        // of the platform.
        Solid(scene, page.Transform, "ShowroomFloor", new Vector3(0, -0.4f, 10), new Vector3(90, 0.2f, 70), Color.Hex("#2B3445"));
        Solid(scene, page.Transform, "ShowroomWall", new Vector3(0, 10, 32), new Vector3(120, 30, 0.5f), Color.Hex("#3C4A66"));
        // Seven lamps at x -36 to 36 in steps of 12. At z 31.5 they sit just in front of the wall,
        // whose near face is at 31.75.
        for (int i = -3; i <= 3; i++)
            Solid(scene, page.Transform, "WallLight", new Vector3(i * 12, 7.5f, 31.5f), new Vector3(5, 0.6f, 0.2f), Color.Hex("#FFE9A8"));

        GameObject stand = scene.CreateObject("Stand", page.Transform);
        stand.AddComponent<Turntable>();
        GameObject disc = scene.CreateObject("Platform", stand.Transform);
        // A height of 0.3 centred on -0.15 puts the top at y 0, the stand's own origin level,
        // where the buses are built.
        disc.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        disc.Transform.LocalScale = new Vector3(15f, 0.3f, 15f);
        MeshRenderer discMesh = disc.AddComponent<MeshRenderer>();
        (discMesh.Shape, discMesh.Color) = (MeshShape.Cylinder, Color.Hex("#4A5568"));
        GameObject rim = scene.CreateObject("PlatformRim", stand.Transform);
        // The rim spans y -0.3 to -0.1, so it ends 0.1 below the platform's top and shows as a
        // ring 0.3 wide around it.
        rim.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        rim.Transform.LocalScale = new Vector3(15.6f, 0.2f, 15.6f);
        MeshRenderer rimMesh = rim.AddComponent<MeshRenderer>();
        (rimMesh.Shape, rimMesh.Color) = (MeshShape.Cylinder, Palette.BusYellow);

        // The count comes from the designs, but BusesPosi and BusUnlock are sized by
        // UpgradePage.BusCount. More than twelve designs would let the arrows reach an index those
        // arrays lack, so raise both together.
        garage.AllBuses = new GameObject[BusModels.Designs.Count];
        for (int i = 0; i < garage.AllBuses.Length; i++)
        {
            GameObject bus = BusModels.Build(stand.Transform, i, "Bus" + (i + 1));
            bus.Transform.LocalEulerAngles = UpgradePage.ShowRotation;
            // Every bus starts hidden; the page switches on the current one when it opens.
            bus.SetActive(false);
            garage.AllBuses[i] = bus;
        }
    }

    /// <summary>
    /// Size goes straight into the local scale, and the mesh keeps its default shape because only
    /// the colour is set.
    /// </summary>
    private static void Solid(Scene scene, Transform parent, string name, Vector3 position, Vector3 size, Color color)
    {
        GameObject go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>Names the bus on show and says on the big button whether it is bought or driven.</summary>
    private sealed class GarageLabels : Component
    {
        public UpgradePage? Page;
        public Label? BusName;
        public Label? SelectCaption;
        public GameObject? PriceTag;

        /// <summary>
        /// Polls the page instead of being told of changes, so arrows, purchases and shares need no
        /// call to it.
        /// </summary>
        protected internal override void LateUpdate()
        {
            if (Page is null)
                return;
            // Keeps the lookup inside the list. Designs must not be empty, since Math.Clamp throws
            // when the upper bound, here -1, is below the lower.
            int index = Math.Clamp(Page.CurrentIndex, 0, BusModels.Designs.Count - 1);
            if (BusName is not null)
                BusName.Text = BusModels.Designs[index].Name.ToUpperInvariant();
            // The tag is active just when AssignLocks found the bus locked, so its state stands
            // for the price being due; a missing tag reads as DRIVE.
            if (SelectCaption is not null)
                SelectCaption.Text = PriceTag is { ActiveSelf: true } ? "BUY" : "DRIVE";
        }
    }
}
