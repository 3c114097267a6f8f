/*
 * Builds the visible parts of a vehicle and returns its four wheel transforms and its number
 * plate. Build makes one Kit for the vehicle, picks a body method by the vehicle's index, then
 * asks the kit for the wheels and the plate. The kit carries the shared state: the materials, the
 * helpers that hang parts under the root, and two settings, WheelWidth and PlateY. A body method
 * writes those settings while it adds parts, and Wheels and Plate read them afterwards, so the
 * body has to come first. Part positions are mostly hand-fitted numbers in the root's frame, and
 * only some follow the catalogue's body size, so a change of geometry there needs a matching pass
 * here.
 */
using System.Numerics;
using static Offroad.Game.Content.MeshShapes;

namespace Offroad.Game.Content;

/// <summary>The look of each vehicle, built from boxes, tapered boxes, wedges, bars and cylinders.</summary>
/// <remarks>Coordinates are in the root's frame (metres, +Z forward); the body box of the geometry is
/// centred on the root. Wheels are separate objects so the vehicle package can spin and steer them.</remarks>
internal static class VehicleModels
{
    /// <summary>
    /// The returned wheels are objects under the root with their own parts, ready to be turned
    /// without moving the body. The plate comes back without text; VehicleCatalog.Build attaches
    /// the component that is given it.
    /// </summary>
    public static (Transform[] Wheels, TextMesh Plate) Build(VehicleInfo info, GameObject root)
    {
        var kit = new Kit(root, info);
        // The case numbers are the catalogue's Index values, so reordering the catalogue without
        // changing them here gives a vehicle another one's body on its own wheel positions.
        switch (info.Index)
        {
            case 0: Jeep(kit); break;
            case 1: Pickup(kit); break;
            case 2: Buggy(kit); break;
            case 3: Suv(kit); break;
            case 4: Truck(kit); break;
            // Index 5 arrives here, and so would an index added to the catalogue without a case of
            // its own: it gets this body instead of an exception.
            default: MonsterTruck(kit); break;
        }
        // Must stay after the switch. Called earlier, Wheels would use the default width of 0.34
        // and Plate a height of 0, whatever the body method sets.
        return (kit.Wheels(), kit.Plate());
    }

    /// <summary>Shared materials and part helpers for one vehicle.</summary>
    private sealed class Kit(GameObject root, VehicleInfo info)
    {
        public readonly GameObject Root = root;
        public readonly VehicleInfo Info = info;
        /// <summary>
        /// Made anew for each kit, so a body method may alter it, as MonsterTruck does with the
        /// pattern, without repainting another vehicle.
        /// </summary>
        public readonly Material Paint = new(info.Name + " paint", info.Paint) { Shininess = 0.7f };
        public readonly Material Trim = new("trim", new Color(38, 40, 44)) { Shininess = 0.2f };
        public readonly Material Glass = new("glass", new Color(120, 170, 200, 200)) { Shininess = 0.9f };
        public readonly Material Chrome = new("chrome", new Color(200, 204, 210)) { Shininess = 1f };
        public readonly Material Tyre = new("tyre", new Color(28, 28, 30)) { Pattern = SurfacePattern.Stripes, SecondaryColor = new Color(44, 44, 46), PatternScale = 0.15f };
        public readonly Material Rim = new("rim", new Color(170, 174, 180)) { Shininess = 0.8f };
        public readonly Material Lamp = new("lamp", new Color(255, 246, 214)) { Emission = 1f };
        public readonly Material Tail = new("tail lamp", new Color(220, 30, 30)) { Emission = 0.9f };
        public readonly Material Seat = new("seat", new Color(60, 50, 44));

        public float Radius => Info.Geometry.WheelRadius;
        public Vector3 Body => Info.Geometry.BodySize;
        /// <summary>Root-frame height of the ground under the wheels.</summary>
        public float Ground => Info.Geometry.WheelPositions[0].Y - Radius;

        public GameObject Box(string name, Vector3 size, Vector3 at, Material m, Quaternion? rot = null) =>
            MeshFactory.Part(Root, name, MeshFactory.Box(size), m, at, rot);

        public GameObject Mesh(string name, Mesh mesh, Vector3 at, Material m, Quaternion? rot = null) =>
            MeshFactory.Part(Root, name, mesh, m, at, rot);

        /// <summary>
        /// Takes the two end points instead of a centre and a rotation, so bars that should meet
        /// can be given the same point. Without a material the bar gets the dark trim.
        /// </summary>
        public GameObject Bar(string name, Vector3 from, Vector3 to, float thickness, Material? m = null) =>
            MeshShapes.Bar(Root, name, from, to, thickness, m ?? Trim);

        /// <summary>A pair of parts mirrored across the centre line (x given for the right one).</summary>
        public void Pair(string name, Vector3 size, Vector3 right, Material m, Quaternion? rot = null)
        {
            // Only X is negated and both sides get the same rotation. That mirrors correctly for a
            // tilt about the X axis, but a turn about Y or Z would lean both parts the same way.
            // An x of 0.84 gives parts at -0.84 and 0.84.
            Box(name + "L", size, right with { X = -right.X }, m, rot);
            Box(name + "R", size, right, m, rot);
        }

        /// <summary>Round lamps facing forward (or backward with a negative z).</summary>
        public void Lamps(float x, float y, float z, float radius, Material m)
        {
            // One mesh serves both lamps. A cylinder's axis runs along X unless turned, as the
            // wheels use it, so AlongZ is what makes the round face look along the vehicle.
            var mesh = MeshFactory.Cylinder(radius, 0.06f, 12);
            Mesh("LampL", mesh, new Vector3(-x, y, z), m, AlongZ);
            Mesh("LampR", mesh, new Vector3(x, y, z), m, AlongZ);
        }

        /// <summary>
        /// The position is in the parent's frame. Both callers pass zero, which puts the axle
        /// through the parent's origin, so rotating the parent spins the wheel in place instead of
        /// swinging it round.
        /// </summary>
        public void Wheel(string name, Vector3 at, float width, float radius, GameObject parent)
        {
            // Tyre, a rim and two spokes: the spokes show the wheel turning.
            MeshFactory.Part(parent, name + "Tyre", MeshFactory.Cylinder(radius, width, 20), Tyre, at);
            // The rim is 0.03 wider than the tyre, so it stands out 0.015 on each side and is not
            // hidden inside it. With radius 0.42 and width 0.34 it comes to radius 0.244 and width
            // 0.37.
            MeshFactory.Part(parent, name + "Rim", MeshFactory.Cylinder(radius * 0.58f, width + 0.03f, 14), Rim, at);
            // Wider again than the rim, so the spoke shows 0.01 beyond it on each side. Its length
            // of 1.05 radii stays within the rim's diameter of 1.16 radii. The second spoke swaps
            // height and depth to complete the cross.
            MeshFactory.Part(parent, name + "Spoke", MeshFactory.Box(new Vector3(width + 0.05f, radius * 1.05f, radius * 0.14f)), Trim, at);
            MeshFactory.Part(parent, name + "Spoke2", MeshFactory.Box(new Vector3(width + 0.05f, radius * 0.14f, radius * 1.05f)), Trim, at);
        }

        /// <summary>
        /// Tyre width for the four road wheels, read by Wheels. A body method that wants another
        /// width sets it before returning; the spare has its own fixed width.
        /// </summary>
        public float WheelWidth = 0.34f;

        /// <summary>A spare wheel hung upright on the tail, facing backward.</summary>
        public void Spare(Vector3 at, float radius)
        {
            var go = new GameObject("Spare", Root);
            go.Transform.LocalPosition = at;
            // Turns the axle from X to Z so the wheel hangs flat against the tail. The parts
            // inherit this from their parent, which is not among the transforms Wheels returns.
            go.Transform.LocalRotation = AlongZ;
            Wheel("Spare", Vector3.Zero, 0.26f, radius, go);
        }

        public Transform[] Wheels()
        {
            var w = new Transform[4];
            // Same order as WheelPositions, which the catalogue fills front left, front right,
            // rear left, rear right. Names, positions and the returned array share one index, so a
            // change of order has to be made in both places.
            string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
            for (var i = 0; i < 4; i++)
            {
                var go = new GameObject(names[i], Root);
                go.Transform.LocalPosition = Info.Geometry.WheelPositions[i];
                Wheel(names[i], Vector3.Zero, WheelWidth, Radius, go);
                w[i] = go.Transform;
            }
            return w;
        }

        /// <summary>
        /// Height of the plate's origin in the root's frame, set by each body method to suit its
        /// tail and read by Plate.
        /// </summary>
        public float PlateY;

        public TextMesh Plate()
        {
            var go = new GameObject("Plate", Root);
            // Placed 0.03 behind the body box so the box's rear plane does not cover it: a body
            // 3.8 long puts the plate at z = -1.93.
            go.Transform.LocalPosition = new Vector3(0, PlateY, -Body.Z / 2 - 0.03f);
            // Faces backward, so it reads from behind the vehicle.
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var plate = go.AddComponent<TextMesh>();
            plate.Background = Color.White;
            plate.Color = new Color(20, 24, 40);
            plate.CharacterSize = 0.12f;
            return plate;
        }
    }

    private static void Jeep(Kit k)
    {
        // The ends of the vehicle are measured from the body box, while the other numbers are
        // fixed. The fender flares repeat the catalogue's axle positions, 1.25 and -1.2, and must
        // be changed along with them.
        var b = k.Body;
        k.Box("Tub", new Vector3(1.62f, 0.55f, 3.5f), new Vector3(0, -0.05f, -0.05f), k.Paint);
        k.Mesh("Hood", Frustum(new Vector3(1.56f, 0.22f, 1.25f), 1.44f, 1.15f, -0.04f), new Vector3(0, 0.33f, 1.08f), k.Paint);
        k.Box("Grille", new Vector3(1.2f, 0.5f, 0.06f), new Vector3(0, 0.12f, b.Z / 2 - 0.1f), k.Trim);
        k.Lamps(0.52f, 0.2f, b.Z / 2 - 0.06f, 0.12f, k.Lamp);
        k.Box("BumperF", new Vector3(1.8f, 0.16f, 0.18f), new Vector3(0, -0.28f, b.Z / 2 - 0.02f), k.Trim);
        k.Box("BumperR", new Vector3(1.7f, 0.16f, 0.16f), new Vector3(0, -0.28f, -b.Z / 2 + 0.05f), k.Trim);
        k.Pair("Tail", new Vector3(0.16f, 0.1f, 0.04f), new Vector3(0.66f, 0.1f, -b.Z / 2 + 0.12f), k.Tail);
        // Fender flares over each axle.
        foreach (var z in new[] { 1.25f, -1.2f })
            k.Pair("Flare" + z, new Vector3(0.24f, 0.08f, 1.05f), new Vector3(0.84f, 0.1f, z), k.Trim);
        // Fold-down windscreen frame and its glass.
        k.Box("Windscreen", new Vector3(1.5f, 0.5f, 0.05f), new Vector3(0, 0.55f, 0.42f), k.Glass, Tilt(18));
        // Sits on the top edge of the tilted glass. Half the glass height is 0.25, and leaning it
        // back 18 degrees puts that edge at about y = 0.55 + 0.24 = 0.79 and z = 0.42 - 0.08 =
        // 0.34.
        k.Box("ScreenTop", new Vector3(1.56f, 0.06f, 0.07f), new Vector3(0, 0.8f, 0.34f), k.Trim);
        k.Pair("Seat", new Vector3(0.5f, 0.5f, 0.45f), new Vector3(0.38f, 0.35f, -0.35f), k.Seat);
        // Roll bar behind the seats.
        k.Bar("RollL", new Vector3(-0.74f, 0.22f, -0.75f), new Vector3(-0.7f, 1.0f, -0.7f), 0.08f);
        k.Bar("RollR", new Vector3(0.74f, 0.22f, -0.75f), new Vector3(0.7f, 1.0f, -0.7f), 0.08f);
        // Shares its end points with the tops of the uprights and of the rear stays, so moving a
        // corner of the hoop means editing each bar that meets there.
        k.Bar("RollTop", new Vector3(-0.7f, 1.0f, -0.7f), new Vector3(0.7f, 1.0f, -0.7f), 0.08f);
        k.Bar("RollBackL", new Vector3(-0.7f, 1.0f, -0.7f), new Vector3(-0.74f, 0.22f, -1.55f), 0.07f);
        k.Bar("RollBackR", new Vector3(0.7f, 1.0f, -0.7f), new Vector3(0.74f, 0.22f, -1.55f), 0.07f);
        // Spare wheel on the tailgate.
        k.Spare(new Vector3(0, 0.35f, -b.Z / 2 - 0.12f), 0.38f);
        k.PlateY = -0.1f;
    }

    private static void Pickup(Kit k)
    {
        var b = k.Body;
        k.Box("Body", new Vector3(1.9f, 0.6f, 4.7f), new Vector3(0, -0.02f, 0), k.Paint);
        k.Mesh("Hood", Frustum(new Vector3(1.86f, 0.18f, 1.5f), 1.76f, 1.35f, -0.05f), new Vector3(0, 0.36f, 1.55f), k.Paint);
        // Stands on the body, whose top is at -0.02 + 0.3 = 0.28: the cab is 0.72 high and centred
        // at 0.64, so it spans 0.28 to 1.0, and the roof panel overlaps its top slightly.
        k.Mesh("Cab", Frustum(new Vector3(1.84f, 0.72f, 1.9f), 1.68f, 1.3f, -0.16f), new Vector3(0, 0.64f, 0.12f), k.Paint);
        // Window band: slightly smaller tapered glass poking through the cab's sides and front.
        k.Mesh("Windows", Frustum(new Vector3(1.86f, 0.46f, 1.72f), 1.72f, 1.22f, -0.14f), new Vector3(0, 0.68f, 0.14f), k.Glass);
        k.Box("Roof", new Vector3(1.64f, 0.06f, 1.28f), new Vector3(0, 1.02f, 0.02f), k.Paint);
        k.Box("LightBar", new Vector3(1.2f, 0.1f, 0.14f), new Vector3(0, 1.1f, 0.5f), k.Lamp);
        // Load bed: side walls and tailgate around a dark floor.
        k.Box("BedFloor", new Vector3(1.7f, 0.04f, 1.95f), new Vector3(0, 0.28f, -1.35f), k.Trim);
        // Centred at 0.45 and 0.34 high, the walls start at the body's top of 0.28. Their outer
        // faces, at 0.91 + 0.04 = 0.95, are flush with the body's sides.
        k.Pair("BedWall", new Vector3(0.08f, 0.34f, 2.0f), new Vector3(0.91f, 0.45f, -1.35f), k.Paint);
        k.Box("Tailgate", new Vector3(1.82f, 0.34f, 0.08f), new Vector3(0, 0.45f, -b.Z / 2 + 0.04f), k.Paint);
        k.Box("Grille", new Vector3(1.4f, 0.32f, 0.06f), new Vector3(0, 0.12f, b.Z / 2 + 0.01f), k.Chrome);
        k.Lamps(0.72f, 0.16f, b.Z / 2 + 0.02f, 0.13f, k.Lamp);
        k.Box("BumperF", new Vector3(1.96f, 0.16f, 0.16f), new Vector3(0, -0.26f, b.Z / 2 + 0.02f), k.Chrome);
        k.Box("BumperR", new Vector3(1.9f, 0.14f, 0.14f), new Vector3(0, -0.26f, -b.Z / 2 - 0.02f), k.Chrome);
        k.Pair("Tail", new Vector3(0.1f, 0.3f, 0.04f), new Vector3(0.88f, 0.38f, -b.Z / 2 - 0.01f), k.Tail);
        k.Pair("Mirror", new Vector3(0.18f, 0.12f, 0.08f), new Vector3(1.02f, 0.62f, 0.7f), k.Trim);
        k.Pair("Step", new Vector3(0.14f, 0.05f, 1.6f), new Vector3(1.0f, -0.3f, 0.15f), k.Trim);
        k.PlateY = -0.12f;
    }

    private static void Buggy(Kit k)
    {
        var b = k.Body;
        k.WheelWidth = 0.42f;
        k.Box("Floor", new Vector3(1.2f, 0.1f, 3.0f), new Vector3(0, -0.28f, -0.05f), k.Trim);
        k.Mesh("Nose", Wedge(new Vector3(1.16f, 0.38f, 1.05f)), new Vector3(0, -0.04f, 1.15f), k.Paint);
        k.Pair("Pod", new Vector3(0.3f, 0.3f, 1.5f), new Vector3(0.68f, -0.1f, -0.1f), k.Paint);
        k.Box("Engine", new Vector3(0.9f, 0.5f, 0.8f), new Vector3(0, 0.05f, -1.15f), k.Chrome);
        k.Box("Intake", new Vector3(0.5f, 0.16f, 0.5f), new Vector3(0, 0.38f, -1.1f), k.Trim);
        k.Pair("Seat", new Vector3(0.46f, 0.55f, 0.5f), new Vector3(0.28f, 0.05f, -0.25f), k.Seat);
        // Tube cage: hoops front and rear, joined along the roof and down to the nose and tail.
        const float t = 0.07f;
        // The cage's corners are named once and reused so that the tubes meet exactly. These are
        // the lower ones; those with a leading t are the upper ones, set closer together so the
        // hoops lean inwards.
        Vector3 fl = new(-0.62f, -0.22f, 0.45f), fr = new(0.62f, -0.22f, 0.45f);
        Vector3 rl = new(-0.62f, -0.22f, -0.75f), rr = new(0.62f, -0.22f, -0.75f);
        Vector3 tfl = new(-0.5f, 0.85f, 0.25f), tfr = new(0.5f, 0.85f, 0.25f);
        Vector3 trl = new(-0.5f, 0.85f, -0.7f), trr = new(0.5f, 0.85f, -0.7f);
        k.Bar("CageA_L", fl, tfl, t, k.Paint);
        k.Bar("CageA_R", fr, tfr, t, k.Paint);
        k.Bar("CageB_L", rl, trl, t, k.Paint);
        k.Bar("CageB_R", rr, trr, t, k.Paint);
        k.Bar("CageTopF", tfl, tfr, t, k.Paint);
        k.Bar("CageTopR", trl, trr, t, k.Paint);
        k.Bar("CageRoofL", tfl, trl, t, k.Paint);
        k.Bar("CageRoofR", tfr, trr, t, k.Paint);
        k.Bar("CageCross", tfl, trr, t * 0.8f, k.Paint);
        k.Bar("NoseL", fl, new Vector3(-0.45f, -0.1f, 1.6f), t);
        k.Bar("NoseR", fr, new Vector3(0.45f, -0.1f, 1.6f), t);
        k.Bar("TailL", trl, new Vector3(-0.45f, 0.1f, -1.6f), t);
        k.Bar("TailR", trr, new Vector3(0.45f, 0.1f, -1.6f), t);
        k.Bar("Bumper", new Vector3(-0.55f, -0.15f, 1.68f), new Vector3(0.55f, -0.15f, 1.68f), 0.09f);
        // Suspension arms out to the wheels.
        foreach (var w in k.Info.Geometry.WheelPositions)
            k.Bar("Arm" + w.X + w.Z, new Vector3(MathF.Sign(w.X) * 0.55f, -0.2f, w.Z), w with { X = w.X * 0.8f }, 0.06f, k.Chrome);
        k.Box("Wing", new Vector3(1.5f, 0.05f, 0.4f), new Vector3(0, 1.02f, -1.45f), k.Paint, Tilt(-8));
        k.Bar("WingPostL", new Vector3(-0.45f, 0.1f, -1.45f), new Vector3(-0.45f, 1.0f, -1.45f), 0.05f);
        k.Bar("WingPostR", new Vector3(0.45f, 0.1f, -1.45f), new Vector3(0.45f, 1.0f, -1.45f), 0.05f);
        k.Lamps(0.3f, 0.92f, 0.3f, 0.1f, k.Lamp);
        k.Pair("Exhaust", new Vector3(0.08f, 0.08f, 0.5f), new Vector3(0.22f, 0.0f, -b.Z / 2 + 0.1f), k.Chrome);
        k.PlateY = 0.2f;
    }

    private static void Suv(Kit k)
    {
        var b = k.Body;
        k.Box("Body", new Vector3(1.9f, 0.78f, 4.3f), new Vector3(0, -0.05f, 0), k.Paint);
        k.Mesh("Cabin", Frustum(new Vector3(1.86f, 0.66f, 3.15f), 1.72f, 2.85f, -0.12f), new Vector3(0, 0.67f, -0.5f), k.Paint);
        // Wider than the cabin at the base, 1.88 against 1.86, so the glass shows through the
        // painted sides. Narrowing it below the cabin's width would bury the side windows.
        k.Mesh("Windows", Frustum(new Vector3(1.88f, 0.44f, 3.0f), 1.76f, 2.78f, -0.1f), new Vector3(0, 0.66f, -0.45f), k.Glass);
        k.Box("Cladding", new Vector3(1.96f, 0.22f, 4.2f), new Vector3(0, -0.35f, 0), k.Trim);
        // Roof rack with a luggage box.
        k.Pair("RackRail", new Vector3(0.06f, 0.08f, 2.5f), new Vector3(0.78f, 1.06f, -0.55f), k.Trim);
        k.Box("Luggage", new Vector3(1.2f, 0.28f, 1.2f), new Vector3(0, 1.2f, -0.7f), k.Trim);
        // Snorkel up the right pillar.
        k.Box("Snorkel", new Vector3(0.12f, 0.9f, 0.12f), new Vector3(1.0f, 0.6f, 1.0f), k.Trim);
        k.Box("SnorkelHead", new Vector3(0.16f, 0.12f, 0.26f), new Vector3(1.0f, 1.08f, 1.05f), k.Trim);
        // Bull bar and lamps.
        k.Bar("BullL", new Vector3(-0.6f, -0.35f, b.Z / 2 + 0.15f), new Vector3(-0.5f, 0.3f, b.Z / 2 + 0.12f), 0.08f, k.Chrome);
        k.Bar("BullR", new Vector3(0.6f, -0.35f, b.Z / 2 + 0.15f), new Vector3(0.5f, 0.3f, b.Z / 2 + 0.12f), 0.08f, k.Chrome);
        k.Bar("BullTop", new Vector3(-0.5f, 0.3f, b.Z / 2 + 0.12f), new Vector3(0.5f, 0.3f, b.Z / 2 + 0.12f), 0.08f, k.Chrome);
        k.Box("Grille", new Vector3(1.2f, 0.3f, 0.05f), new Vector3(0, 0.12f, b.Z / 2 + 0.01f), k.Trim);
        k.Lamps(0.72f, 0.15f, b.Z / 2 + 0.02f, 0.14f, k.Lamp);
        k.Pair("Tail", new Vector3(0.12f, 0.36f, 0.04f), new Vector3(0.86f, 0.15f, -b.Z / 2 - 0.01f), k.Tail);
        // The spare is 0.26 wide, so a centre 0.16 behind the body box leaves its tyre 0.03 clear
        // of the box.
        k.Spare(new Vector3(0, 0.35f, -b.Z / 2 - 0.16f), 0.42f);
        k.PlateY = -0.2f;
    }

    private static void Truck(Kit k)
    {
        var b = k.Body;
        k.WheelWidth = 0.44f;
        k.Box("Frame", new Vector3(1.2f, 0.3f, 5.4f), new Vector3(0, -0.55f, 0), k.Trim);
        // Cab-over: a tall cab with a flat windscreen, ahead of a long cargo box.
        k.Box("Cab", new Vector3(2.1f, 1.4f, 1.5f), new Vector3(0, 0.25f, 1.95f), k.Paint);
        // The cab's front face is at 1.95 + 0.75 = 2.70, so a pane centred at 2.71 is sunk
        // slightly into it and still shows. The grille and side windows follow the same rule, and
        // moving the cab means moving them all.
        k.Box("Windscreen", new Vector3(1.9f, 0.6f, 0.04f), new Vector3(0, 0.55f, 2.71f), k.Glass);
        k.Pair("SideWindow", new Vector3(0.04f, 0.5f, 0.8f), new Vector3(1.06f, 0.55f, 2.0f), k.Glass);
        k.Box("Visor", new Vector3(2.0f, 0.08f, 0.3f), new Vector3(0, 0.95f, 2.7f), k.Trim);
        k.Box("RoofLamps", new Vector3(1.4f, 0.1f, 0.12f), new Vector3(0, 1.02f, 2.55f), k.Lamp);
        k.Box("Grille", new Vector3(1.6f, 0.4f, 0.05f), new Vector3(0, -0.15f, 2.71f), k.Chrome);
        k.Lamps(0.82f, -0.12f, 2.72f, 0.13f, k.Lamp);
        k.Box("BumperF", new Vector3(2.2f, 0.24f, 0.22f), new Vector3(0, -0.55f, 2.72f), k.Trim);
        var cargo = new Material("canvas", Color.FromHex(0xB49A62)) { Pattern = SurfacePattern.Stripes, SecondaryColor = Color.FromHex(0xA08850), PatternScale = 0.6f };
        k.Box("Cargo", new Vector3(2.2f, 1.55f, 3.5f), new Vector3(0, 0.4f, -0.9f), cargo);
        k.Box("CargoRoof", new Vector3(2.24f, 0.08f, 3.54f), new Vector3(0, 1.2f, -0.9f), k.Trim);
        // A single stack on the left, standing in the gap between the cargo box's front at 0.85
        // and the cab's back at 1.2.
        k.Box("Exhaust", new Vector3(0.12f, 1.4f, 0.12f), new Vector3(-1.08f, 0.55f, 1.1f), k.Chrome);
        k.Pair("Tank", new Vector3(0.3f, 0.4f, 0.9f), new Vector3(0.78f, -0.45f, 0.5f), k.Chrome);
        // Hangs behind the rear tyres, which reach back to -1.75 - 0.56 = -2.31, so the flap at
        // -2.4 does not cut into them.
        k.Pair("MudFlap", new Vector3(0.5f, 0.5f, 0.04f), new Vector3(1.0f, -0.75f, -2.4f), k.Trim);
        k.Pair("Tail", new Vector3(0.2f, 0.12f, 0.04f), new Vector3(0.85f, -0.4f, -b.Z / 2 + 0.05f), k.Tail);
        k.Pair("Stripe", new Vector3(0.02f, 0.12f, 3.3f), new Vector3(1.11f, 0.0f, -0.9f), new Material("stripe", Color.FromHex(0xF2C230)));
        k.PlateY = -0.5f;
    }

    private static void MonsterTruck(Kit k)
    {
        var b = k.Body;
        k.WheelWidth = 0.72f;
        // Changes the kit's own paint object, so the stripes appear on the body, hood and cab
        // alike, with the catalogue colour as the base.
        k.Paint.Pattern = SurfacePattern.Stripes;
        k.Paint.SecondaryColor = Color.FromHex(0x7A3DB0);
        k.Paint.PatternScale = 0.5f;
        k.Box("Body", new Vector3(1.9f, 0.55f, 3.9f), new Vector3(0, 0.25f, 0), k.Paint);
        k.Mesh("Hood", Frustum(new Vector3(1.86f, 0.16f, 1.4f), 1.7f, 1.2f, -0.05f), new Vector3(0, 0.6f, 1.2f), k.Paint);
        k.Mesh("Cab", Frustum(new Vector3(1.8f, 0.6f, 1.6f), 1.6f, 1.05f, -0.2f), new Vector3(0, 0.82f, -0.05f), k.Paint);
        k.Mesh("Windows", Frustum(new Vector3(1.82f, 0.4f, 1.45f), 1.64f, 1.0f, -0.18f), new Vector3(0, 0.85f, -0.03f), k.Glass);
        k.Box("Hoodscoop", new Vector3(0.6f, 0.2f, 0.6f), new Vector3(0, 0.78f, 1.25f), k.Chrome);
        k.Box("LightBar", new Vector3(1.3f, 0.1f, 0.14f), new Vector3(0, 1.2f, 0.2f), k.Lamp);
        k.Lamps(0.7f, 0.32f, b.Z / 2 - 0.08f, 0.14f, k.Lamp);
        k.Pair("Tail", new Vector3(0.14f, 0.2f, 0.04f), new Vector3(0.8f, 0.32f, -1.96f), k.Tail);
        // Exposed axles and long-travel shocks from the body down to the axles.
        var axle = MeshFactory.Cylinder(0.12f, 2.1f, 10);
        // Repeats the catalogue's axle positions for this vehicle, as -0.85 below repeats its
        // wheel height. If they drift apart, the axles no longer run through the wheels.
        foreach (var z in new[] { 1.45f, -1.45f })
        {
            // The cylinder already lies along X, so it needs no rotation. Half its length is 1.05
            // and the tyres' inner faces are at 1.18 - 0.36 = 0.82, so each end disappears inside
            // a wheel.
            k.Mesh("Axle" + z, axle, new Vector3(0, -0.85f, z), k.Chrome);
            k.Bar("ShockL" + z, new Vector3(-0.7f, 0.0f, z), new Vector3(-0.6f, -0.85f, z), 0.1f, k.Chrome);
            k.Bar("ShockR" + z, new Vector3(0.7f, 0.0f, z), new Vector3(0.6f, -0.85f, z), 0.1f, k.Chrome);
            k.Box("Diff" + z, new Vector3(0.45f, 0.4f, 0.4f), new Vector3(0, -0.85f, z), k.Trim);
        }
        k.Bar("Driveshaft", new Vector3(0, -0.8f, 1.2f), new Vector3(0, -0.8f, -1.2f), 0.1f);
        k.Box("Frame", new Vector3(1.0f, 0.2f, 3.6f), new Vector3(0, -0.15f, 0), k.Trim);
        k.Box("BumperF", new Vector3(1.9f, 0.18f, 0.18f), new Vector3(0, 0.02f, b.Z / 2 - 0.12f), k.Chrome);
        k.Box("BumperR", new Vector3(1.9f, 0.18f, 0.18f), new Vector3(0, 0.02f, -b.Z / 2 + 0.12f), k.Chrome);
        // Falls within the body's height, which spans -0.025 to 0.525.
        k.PlateY = 0.1f;
    }
}
