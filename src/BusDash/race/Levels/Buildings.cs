/*
 * Each public method raises a building in two stages: a WorldKit block in the parent's frame, then
 * a Lot at the same place and yaw that carries the details. In the lot's frame x runs through the
 * depth, with the front at plus half the depth, y is the height above ground and z runs along the
 * width. Overlaid details reach a few centimetres past what they cover, so that their faces don't
 * coincide. The variety comes from the caller's Random, so adding, removing or reordering a draw
 * changes the results of later ones.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;

namespace BusDash.Race.Levels;

/// <summary>
/// The buildings of the districts, each on its plot beside the road: the solid block that stops the
/// bus, and in the plot's own frame its windows, fronts and roof.
/// </summary>
internal static class Buildings
{
    /// <summary>
    /// The palettes are indexed by a draw over their length, so adding a colour also changes which
    /// one a given draw picks.
    /// </summary>
    private static readonly string[] TowerColours = ["#8FA8C8", "#C7B299", "#A3B8A0", "#D9D2C5", "#9AA3B8", "#C9A38F", "#B7C4CF", "#B5877A", "#E0D6B8"];
    private static readonly string[] HouseColours = ["#F2D0A4", "#E8B4A0", "#C9D8B6", "#F5E6B3", "#B8C9E0", "#EFC7C2", "#FFFFFF"];
    private static readonly string[] RoofColours = ["#B5533C", "#8D4B3A", "#5D6D7E", "#6D4C41", "#4E5D52"];
    private static readonly string[] BrandColours = ["#0D47A1", "#B71C1C", "#1B5E20", "#E65100", "#263238"];

    /// <summary>
    /// Tower heights in metres: a ground floor of shops, then equal floors above it.
    /// </summary>
    private const float ShopHeight = 4.6f, FloorHeight = 3.4f;

    /// <summary>An office or flats tower with shops on the ground floor and a flat roof.</summary>
    public static void Tower(Transform t, Vector3 at, float yaw, float side, float width, float depth, Random random, int sky)
    {
        // Gives 4 to 16 floors, so heights from 4.6 + 4 × 3.4 = 18.2 to 4.6 + 16 × 3.4 = 59.
        // FlatRoof considers an aerial above 40, which takes 11 floors (42.0).
        int floors = 4 + random.Next(13);
        float height = ShopHeight + floors * FloorHeight;
        Color body = Color.Hex(TowerColours[random.Next(TowerColours.Length)]);
        // The block is placed by its centre, so half the height puts its foot at ground level.
        WorldKit.Block(t, "Tower", at with { Y = height / 2 }, new Vector3(depth, height, width), yaw, body);
        var lot = new Lot(t, "TowerFront", at, yaw, side, random, sky);
        // A darker band from 4.6 to 4.9, just where the shops end and the upper floors begin.
        lot.Piece("Cornice", MeshShape.Front, new Vector3(depth / 2 + 0.1f, ShopHeight + 0.15f, 0), new Vector3(0.2f, 0.3f, width + 0.2f), body.Multiply(new Color(215, 215, 215)));
        Facades.ShopFronts(lot, depth, width, ShopHeight);
        Facades.WindowRows(lot, depth, width, ShopHeight, floors, FloorHeight, body, mullions: lot.Chance(0.6));
        Facades.FlatRoof(lot, depth, width, height, body);
    }

    /// <summary>A detached house of one or two storeys under a pitched roof, with a door, framed windows and sometimes a garage.</summary>
    public static void House(Transform t, Vector3 at, float yaw, float side, float width, float depth, Random random, int sky)
    {
        bool upstairs = random.NextDouble() < 0.55;
        float height = upstairs ? 5.8f : 3.2f;
        // The house keeps to 80 % of its plot, and its depth stops at 8.5: a plot 10 deep gives 8,
        // one 12 deep gives 8.5 rather than 9.6. The roof rises by half the depth, so this also
        // limits its height.
        float houseDepth = MathF.Min(depth * 0.8f, 8.5f), houseWidth = width * 0.8f;
        Color walls = Color.Hex(HouseColours[random.Next(HouseColours.Length)]);
        WorldKit.Block(t, "House", at with { Y = height / 2 }, new Vector3(houseDepth, height, houseWidth), yaw, walls);
        var lot = new Lot(t, "HouseFront", at, yaw, side, random, sky);
        Facades.PitchedRoof(lot, houseDepth, houseWidth, height, walls, Color.Hex(RoofColours[random.Next(RoofColours.Length)]));
        // The centre lies on the back slope's surface: the ridge is houseDepth / 2 above the walls
        // and a 45° slope loses houseDepth / 5 by this x, leaving 0.3 of the depth. Half the
        // chimney is therefore sunk in the roof.
        if (lot.Chance(0.7))
            lot.Piece("Chimney", MeshShape.Box, new Vector3(-houseDepth / 5, height + houseDepth * 0.3f, houseWidth * 0.3f), new Vector3(0.7f, 2.2f, 0.7f), Color.Hex("#8D6E63"));
        float front = houseDepth / 2;
        // Needs a plot wider than 11.25. A narrower one skips the chance altogether and so uses no
        // draw.
        bool garage = houseWidth > 9 && lot.Chance(0.6);
        // Moves the door aside for the garage. In a house 10 wide the door frame spans -1.7 to
        // -0.3 and the garage door 1.4 to 4.2.
        float doorZ = garage ? -houseWidth * 0.1f : 0;
        lot.Piece("DoorFrame", MeshShape.Front, new Vector3(front + 0.04f, 1.2f, doorZ), new Vector3(0.1f, 2.5f, 1.4f), Color.White);
        // Its outer face is 0.13 from the wall against the frame's 0.09, so the wider frame shows
        // as a border.
        lot.Piece("Door", MeshShape.Front, new Vector3(front + 0.08f, 1.1f, doorZ), new Vector3(0.1f, 2.2f, 1.05f), Color.Hex(lot.Pick(BrandColours)));
        lot.Piece("Step", MeshShape.Box, new Vector3(front + 0.45f, 0.1f, doorZ), new Vector3(0.9f, 0.2f, 1.8f), Color.Hex("#B0A99F"));
        if (garage)
            lot.Piece("GarageDoor", MeshShape.Front, new Vector3(front + 0.05f, 1.15f, houseWidth * 0.28f), new Vector3(0.1f, 2.3f, 2.8f), Color.Hex("#E0E0E0"));
        foreach (float y in upstairs ? new[] { 1.6f, 4.3f } : [1.6f])
        {
            foreach (float z in new[] { -houseWidth * 0.3f, houseWidth * 0.3f })
            {
                // The garage takes the ground floor's right-hand window's place.
                if (garage && y < 3 && z > 0)
                    continue;
                Window(lot, new Vector3(front, y, z), houseDepth);
            }
        }
        // Uses the plot's depth, not the house's, so it stands at the plot's front edge. It stops
        // short of a central door: on a plot 10 wide it runs from -5.75 to -1.25, and the step
        // reaches -0.9.
        if (lot.Chance(0.6))
            lot.Piece("FrontHedge", MeshShape.Box, new Vector3(depth / 2 + 0.3f, 0.45f, -width * 0.25f - 1), new Vector3(0.6f, 0.9f, width * 0.45f), Color.Hex("#3E8E41"));
    }

    /// <summary>A framed window on the front and the same one on the back: panels through the house show on both faces at once.</summary>
    private static void Window(Lot lot, Vector3 at, float houseDepth)
    {
        // The given x is dropped and the panel is centred in the house, a little deeper than it,
        // so that it sticks out 0.05 at each face. The glass sticks out 0.1 and so lies over the
        // frame.
        lot.Piece("WindowFrame", MeshShape.Panel, at with { X = 0 }, new Vector3(houseDepth + 0.1f, 1.5f, 1.7f), Color.White);
        (Color glass, bool lit) = Facades.Glass(lot);
        lot.Piece("Window", MeshShape.Panel, at with { X = 0 }, new Vector3(houseDepth + 0.2f, 1.2f, 1.4f), glass, lit);
    }

    /// <summary>A warehouse or works shed: a barrel roof by the harbour, a flat roof with a chimney in the works; roller doors, a name board and a strip of high windows.</summary>
    public static void Warehouse(Transform t, Vector3 at, float yaw, float side, float width, float depth, Random random, int sky, bool works)
    {
        // From 8 up to 14 metres, which keeps the window strip, whose lower edge is at height -
        // 2.15, above the 4.6 m doors.
        float height = 8 + (float)random.NextDouble() * 6;
        Color walls = works ? Color.Hex(random.Next(2) == 0 ? "#A1887F" : "#B0A18F") : Color.Hex(random.Next(3) switch { 0 => "#5C7A99", 1 => "#B0413E", _ => "#6E8B74" });
        WorldKit.Block(t, "Warehouse", at with { Y = height / 2 }, new Vector3(depth, height, width), yaw, walls);
        var lot = new Lot(t, "WarehouseFront", at, yaw, side, random, sky);
        float front = depth / 2;
        if (works)
        {
            Facades.FlatRoof(lot, depth, width, height, walls);
            // The centre is 6 above the roof and the height 12, so the chimney stands on the roof.
            if (lot.Chance(0.5))
                lot.Piece("Chimney", MeshShape.Cylinder, new Vector3(-depth / 4, height + 6, width * 0.3f), new Vector3(1.6f, 12, 1.6f), Color.Hex("#8D6E63"));
        }
        else
        {
            // A cylinder's axis is its y size, so the 90° pitch lays it along the width, and its
            // third size becomes the vertical one. Centred at the wall top, its lower half is
            // hidden in the block and the upper half rises 0.18 of the depth, 3.6 for a depth of
            // 20.
            lot.Piece("BarrelRoof", MeshShape.Cylinder, new Vector3(0, height, 0), new Vector3(depth + 0.4f, width + 0.4f, depth * 0.36f), Color.Hex("#78909C"), pitch: 90);
        }
        (Color strip, bool stripLit) = Facades.Glass(lot, 0.5);
        // A single draw lights or darkens the whole strip, and the panel shows on both the front
        // and the back.
        lot.Piece("HighWindows", MeshShape.Panel, new Vector3(0, height - 1.6f, 0), new Vector3(depth + 0.16f, 1.1f, width * 0.8f), strip, stripLit);
        int doors = width > 24 ? 2 : 1;
        for (int i = 0; i < doors; i++)
        {
            // The doors keep left to leave room for the name board, which starts at 0.12 of the
            // width. At width 20 one door spans -5.2 to -0.8; at 30 two are centred on -8.4 and
            // 1.5.
            float z = doors == 1 ? -width * 0.15f : (i == 0 ? -width * 0.28f : width * 0.05f);
            lot.Piece("RollerDoor", MeshShape.Front, new Vector3(front + 0.05f, 2.3f, z), new Vector3(0.12f, 4.6f, 4.4f), Color.Hex("#CFD8DC"));
            // Four slats at 0.95, 1.9, 2.85 and 3.8 split the door's 4.6 into five panels.
            for (int slat = 1; slat <= 4; slat++)
                lot.Piece("DoorSlat", MeshShape.Front, new Vector3(front + 0.1f, slat * 0.95f, z), new Vector3(0.06f, 0.08f, 4.4f), Color.Hex("#90A4AE"));
            lot.Piece("DoorLamp", MeshShape.Box, new Vector3(front + 0.2f, 5.0f, z), new Vector3(0.3f, 0.2f, 0.6f), lot.Lit ? Color.Hex("#FFF1C1") : Color.Hex("#CFD8DC"), lot.Lit);
            // The pool of light on the ground is drawn only when the lot is lit; the lamp itself
            // is there by day too, in a dull grey.
            if (lot.Lit)
                lot.Piece("DoorLight", MeshShape.Glow, new Vector3(front + 2.5f, 0.2f, z), new Vector3(6, 1, 6), new Color(255, 220, 160, 80));
        }
        Color brand = Color.Hex(lot.Pick(BrandColours));
        lot.Piece("NameBoard", MeshShape.Box, new Vector3(front + 0.12f, height - 3.4f, width * 0.28f), new Vector3(0.24f, 1.3f, width * 0.32f), brand, lot.Lit);
        // The letters' outer face is 0.29 from the wall and the board's 0.24, so they stay visible
        // on it.
        lot.Piece("NameLetters", MeshShape.Front, new Vector3(front + 0.26f, height - 3.4f, width * 0.28f), new Vector3(0.06f, 0.45f, width * 0.22f), Color.White, lot.Lit);
    }
}
