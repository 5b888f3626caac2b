/*
 * Builds a fixed set of plush-style figures from procedural meshes and groups them into rooms.
 * First use of Rooms runs BuildRooms, which calls one factory per figure; a factory places
 * primitives, names them as Felt or Detail parts on a FigureBuilder and ends with Build. Factories
 * share one frame: Y is up, faces look toward -Z, and parts ending in _l lie at negative X. Most
 * facial features are positioned by yaw and pitch in degrees on a guide ellipsoid, given as centre
 * and radii, which has to match the visible surface beneath. Scattered decoration draws its
 * variation from Noise.Hash01 keyed by the loop index.
 */
using System.Numerics;
using Lintora.ContentGen.Geometry;
using Lintora.Figures;
using static Lintora.ContentGen.Figures.Shapes;

namespace Lintora.ContentGen.Figures;

/// <summary>The twenty-five figures, five rooms of five.</summary>
public static class Catalogue
{
    /// <summary>
    /// As a record it compares by value, but Figures is an interface-typed list and so compares by
    /// reference: two rooms with equal text and separately built lists are not equal.
    /// </summary>
    public sealed record Room(string Name, int Stars, string NameCn, string NameEn, Vector4 Tint, IReadOnlyList<Figure> Figures);

    /// <summary>
    /// The initializer runs once, when the type is initialised, so all meshes are built up front
    /// and later reads return the same list. An exception in any factory therefore surfaces as a
    /// TypeInitializationException, and the catalogue stays unusable for the rest of the process.
    /// </summary>
    public static IReadOnlyList<Room> Rooms { get; } = BuildRooms();

    /// <summary>
    /// Flattens lazily on each enumeration, in room order and then list order. Nothing is rebuilt:
    /// callers get the same Figure instances that Rooms holds.
    /// </summary>
    public static IEnumerable<Figure> AllFigures => Rooms.SelectMany(r => r.Figures);

    /// <summary>
    /// The order written here is the order of Rooms and of AllFigures. A factory takes part only if
    /// it is listed, so a new figure needs both its method and an entry here.
    /// </summary>
    static List<Room> BuildRooms() =>
    [
        new("R0", 0, "萌宠小屋", "Pet Corner", Pink, [Cat(), Dog(), Bunny(), Chick(), Panda()]),
        new("R1", 5, "甜品铺子", "Sweet Shop", Lemon, [Cupcake(), Donut(), IceCream(), Strawberry(), Pudding()]),
        new("R2", 10, "花园时光", "Garden Days", Mint, [Mushroom(), Tulip(), Snail(), Bee(), Cactus()]),
        new("R3", 15, "海洋世界", "Ocean World", Sky, [Whale(), Octopus(), Puffer(), Turtle(), Crab()]),
        new("R4", 20, "玩具王国", "Toy Kingdom", Lavender, [Teddy(), Duck(), Rocket(), Robot(), Car()]),
    ];

    /// <summary>
    /// Size is given as width, height and depth, but Y and Z are swapped for the ellipsoid because
    /// OnSurface stands a mesh's local Y along the surface normal. The cat's (0.05, 0.035, 0.03)
    /// becomes radii (0.05, 0.03, 0.035), with 0.03 * 0.2 = 0.006 passed as the final offset. Yaw 0
    /// keeps the nose on the centre line.
    /// </summary>
    static MeshData Nose(Vector3 headC, Vector3 headR, float pitch, Vector3 size, Vector4 col) =>
        OnSurface(Primitives.Ellipsoid(new Vector3(size.X, size.Z, size.Y), col, 16, 10), headC, headR, 0, pitch, size.Z * 0.2f);

    static Figure Cat()
    {
        // Head centre and radii feed both the head mesh and the facial features, so changing them
        // moves the face too. Ears and tail use absolute coordinates and must be adjusted by hand.
        // At x = 0.3 the head surface is near y = 0.25 + 0.42 * 0.8 = 0.586, so an ear starting at
        // 0.52 is rooted inside the head and shows no gap.
        var hc = V(0, 0.25f, 0); var hr = V(0.5f, 0.42f, 0.42f);
        return new FigureBuilder("cat", "橘子猫", "Tangerine Cat", "一只爱晒太阳的小橘猫，喜欢在毛线团里打滚。", "A little orange cat who loves sunny windows and rolling in balls of yarn.")
            .Felt("body", Peach, Ell(V(0, -0.5f, 0.05f), V(0.46f, 0.42f, 0.4f), Peach))
            .Felt("head", Peach, Ell(hc, hr, Peach))
            .Felt("ear_l", Orange, EarAt(V(-0.3f, 0.52f, 0.02f), V(-0.42f, 0.88f, 0.02f), 0.17f, 0.55f, Orange))
            .Felt("ear_r", Orange, EarAt(V(0.3f, 0.52f, 0.02f), V(0.42f, 0.88f, 0.02f), 0.17f, 0.55f, Orange))
            .Felt("tail", Orange, TubeAt(Bezier(V(0.3f, -0.78f, 0.3f), V(0.75f, -0.75f, 0.35f), V(0.7f, -0.3f, 0.35f), V(0.55f, -0.05f, 0.3f)), t => 0.085f, Orange))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 24, 4, 0.06f))
            .Detail("nose", Rose, Nose(hc, hr, -8, V(0.05f, 0.035f, 0.03f), Rose), Smile(hc, hr, -18, 8, 0.012f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(hc, hr, 40, -12, 0.08f))
            .Build();
    }

    static Figure Dog()
    {
        var hc = V(0, 0.25f, 0); var hr = V(0.5f, 0.43f, 0.44f);
        // The muzzle is a second guide ellipsoid, used for the nose, while eyes and cheeks stay on
        // the head. Its front reaches z = -0.36 - 0.14 = -0.5 against the head's -0.44, so it
        // stands out by 0.06. Using the head's values for the nose would bury it in the muzzle.
        var mc = V(0, 0.1f, -0.36f); var mr = V(0.22f, 0.15f, 0.14f);
        return new FigureBuilder("dog", "奶油小狗", "Butter Puppy", "摇着尾巴的小狗，最喜欢和你一起散步。", "A waggy puppy whose favourite thing is a walk with you.")
            .Felt("body", Cream, Ell(V(0, -0.5f, 0.05f), V(0.45f, 0.42f, 0.4f), Cream))
            .Felt("head", Cream, Ell(hc, hr, Cream))
            .Felt("muzzle", White, Ell(mc, mr, White))
            .Felt("ear_l", Brown, Along(Primitives.Ellipsoid(V(0.13f, 0.3f, 0.09f), Brown), V(-0.35f, -1, 0), V(-0.5f, 0.28f, 0.02f)))
            .Felt("ear_r", Brown, Along(Primitives.Ellipsoid(V(0.13f, 0.3f, 0.09f), Brown), V(0.35f, -1, 0), V(0.5f, 0.28f, 0.02f)))
            .Felt("tail", Brown, Cap(V(0.1f, -0.55f, 0.4f), V(0.28f, -0.25f, 0.55f), 0.08f, Brown))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 25, 8, 0.06f))
            .Detail("nose", Charcoal, Nose(mc, mr, 25, V(0.07f, 0.05f, 0.04f), Charcoal), Cheeks(hc, hr, 42, -10, 0.08f))
            .Build();
    }

    /// <summary>
    /// The pink inner ears follow the white ears but are narrower (0.075 against 0.13), start
    /// higher, end lower and lie nearer the front, with a base z of -0.035 against 0.02. That
    /// leaves a white border around them. If an outer ear moves, its inner ear must move with it.
    /// </summary>
    static Figure Bunny()
    {
        var hc = V(0, 0.15f, 0); var hr = V(0.45f, 0.4f, 0.4f);
        return new FigureBuilder("bunny", "棉花兔", "Cotton Bunny", "耳朵长长的小白兔，蹦蹦跳跳去找胡萝卜。", "A long-eared bunny hopping off to find carrots.")
            .Felt("body", White, Ell(V(0, -0.55f, 0.05f), V(0.45f, 0.4f, 0.4f), White))
            .Felt("head", White, Ell(hc, hr, White))
            .Felt("ear_l", White, EarAt(V(-0.16f, 0.45f, 0.02f), V(-0.26f, 1.02f, 0.04f), 0.13f, 0.5f, White, 0.7f))
            .Felt("ear_r", White, EarAt(V(0.16f, 0.45f, 0.02f), V(0.26f, 1.02f, 0.04f), 0.13f, 0.5f, White, 0.7f))
            .Felt("tail", White, Ball(V(0, -0.72f, 0.42f), 0.14f, White))
            .Detail("inner_ears", Pink, EarAt(V(-0.16f, 0.5f, -0.035f), V(-0.25f, 0.95f, -0.02f), 0.075f, 0.35f, Pink, 0.7f),
                EarAt(V(0.16f, 0.5f, -0.035f), V(0.25f, 0.95f, -0.02f), 0.075f, 0.35f, Pink, 0.7f))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 26, 4, 0.055f))
            .Detail("nose", Rose, Nose(hc, hr, -8, V(0.045f, 0.03f, 0.03f), Rose), Cheeks(hc, hr, 42, -12, 0.075f))
            .Build();
    }

    static Figure Chick()
    {
        // The beak has absolute coordinates and does not follow these values. At the beak's height
        // the head surface is near z = -0.395, so the cone's base at -0.34 is embedded by about
        // 0.055 and its tip at -0.5 sticks out. Moving the head back would open a gap behind the
        // beak.
        var hc = V(0, 0.3f, -0.02f); var hr = V(0.4f, 0.37f, 0.38f);
        return new FigureBuilder("chick", "小黄鸡", "Sunny Chick", "刚出壳的小黄鸡，叽叽喳喳地跟着你。", "A fresh little chick that cheeps and follows you around.")
            .Felt("body", Lemon, Ell(V(0, -0.45f, 0.02f), V(0.52f, 0.45f, 0.48f), Lemon))
            .Felt("head", Lemon, Ell(hc, hr, Lemon))
            .Felt("wing_l", Gold, Along(Primitives.Ellipsoid(V(0.09f, 0.24f, 0.18f), Gold), V(-0.5f, -1, 0), V(-0.5f, -0.38f, 0.02f)))
            .Felt("wing_r", Gold, Along(Primitives.Ellipsoid(V(0.09f, 0.24f, 0.18f), Gold), V(0.5f, -1, 0), V(0.5f, -0.38f, 0.02f)))
            .Felt("tuft", Gold, ConeAt(V(0, 0.6f, 0), V(0, 0.86f, -0.02f), 0.07f, Gold), ConeAt(V(-0.05f, 0.6f, 0), V(-0.14f, 0.8f, 0), 0.06f, Gold), ConeAt(V(0.05f, 0.6f, 0), V(0.14f, 0.8f, 0), 0.06f, Gold))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 26, 8, 0.055f))
            .Detail("beak", Orange, ConeAt(V(0, 0.24f, -0.34f), V(0, 0.22f, -0.5f), 0.08f, Orange, 0.35f))
            .Detail("feet", Orange, Ell(V(-0.2f, -0.9f, -0.12f), V(0.12f, 0.04f, 0.16f), Orange), Ell(V(0.2f, -0.9f, -0.12f), V(0.12f, 0.04f, 0.16f), Orange), Cheeks(hc, hr, 44, -6, 0.07f))
            .Build();
    }

    static Figure Panda()
    {
        var hc = V(0, 0.25f, 0); var hr = V(0.5f, 0.42f, 0.43f);
        // Both eye patches are collected in one mesh so that they form a single part.
        var patches = new MeshData();
        foreach (float s in new[] { -1f, 1f })
        {
            // The sign s mirrors the yaw to give one patch per side. The point p and normal n come
            // from the head ellipsoid, so patches follow changes to hc and hr.
            var (p, n) = OnFront(hc, hr, 24 * s, 5);
            // The patch is thin in local Y, the axis that Along later points down the normal.
            // Turning about Y first spins the oval within its own plane, by 0.5 radians (about 29
            // degrees), with opposite signs so the two tilt symmetrically. The same turn after
            // placement would swing the patch around the world axis instead.
            var m = Primitives.Ellipsoid(V(0.1f, 0.03f, 0.14f), Charcoal, 16, 8).Transform(System.Numerics.Matrix4x4.CreateRotationY(-0.5f * s));
            patches.Append(Along(m, n, p));
        }
        // The patches are 0.03 thick on each side of the head surface, so the eyes use head radii
        // enlarged by the same 0.03. On the plain head ellipsoid they would sink into the patches.
        // Thicker patches need a matching increase there.
        return new FigureBuilder("panda", "团团熊猫", "Bamboo Panda", "圆滚滚的熊猫宝宝，抱着竹子就能睡一整天。", "A round panda cub who could nap all day hugging bamboo.")
            .Felt("body", White, Ell(V(0, -0.5f, 0.05f), V(0.48f, 0.43f, 0.42f), White))
            .Felt("head", White, Ell(hc, hr, White))
            .Felt("ear_l", Charcoal, Ell(V(-0.36f, 0.6f, 0.05f), V(0.15f, 0.14f, 0.09f), Charcoal))
            .Felt("ear_r", Charcoal, Ell(V(0.36f, 0.6f, 0.05f), V(0.15f, 0.14f, 0.09f), Charcoal))
            .Felt("arm_l", Charcoal, Cap(V(-0.42f, -0.3f, -0.05f), V(-0.22f, -0.5f, -0.32f), 0.12f, Charcoal))
            .Felt("arm_r", Charcoal, Cap(V(0.42f, -0.3f, -0.05f), V(0.22f, -0.5f, -0.32f), 0.12f, Charcoal))
            .Detail("patches", Charcoal, patches)
            .Detail("eyes", White, Eyes(hc, V(hr.X + 0.03f, hr.Y + 0.03f, hr.Z + 0.03f), 24, 6, 0.035f, 1.1f))
            .Detail("nose", Charcoal, Nose(hc, hr, -10, V(0.05f, 0.035f, 0.03f), Charcoal), Cheeks(hc, hr, 42, -12, 0.07f))
            .Build();
    }

    static Figure Cupcake()
    {
        // The cup is a lathe shape, which the face helpers cannot take, so this ellipsoid stands
        // in for its wall. At y = -0.62 the wall radius is about 0.436 and the guide's is 0.47,
        // which keeps the face slightly in front. LatheAt reads its trailing numbers as radius and
        // height pairs; starting and ending at radius 0 closes the bottom and top.
        var fc = V(0, -0.62f, 0); var fr = V(0.47f, 0.3f, 0.47f);
        var sprinkles = new MeshData();
        Vector4[] cols = [Sky, Lemon, Mint, Lavender, Rose];
        for (int i = 0; i < 14; i++)
        {
            // Using 1 and 2 as the second hash argument gives yaw and pitch separate values for
            // the same sprinkle. A hash of 0.5 in both gives yaw 0 and pitch 37.5; the full 0 to 1
            // range spans yaw -70 to 70 and pitch 10 to 65, the upper front of the cream.
            float yaw = -70 + 140 * Noise.Hash01(i, 1, 5), pitch = 10 + 55 * Noise.Hash01(i, 2, 5);
            // These numbers repeat the centre and radii of the "cream" part. Change both together,
            // or the sprinkles will float or vanish inside.
            var (p, n) = OnFront(V(0, -0.18f, 0), V(0.58f, 0.24f, 0.58f), yaw, pitch);
            // A cross product with the normal is perpendicular to it, so the sprinkle lies flat
            // against the cream instead of poking out. The hashed X varies its heading.
            // Normalising requires that the second vector is not parallel to n, since a zero
            // vector would give NaN.
            var dir = Vector3.Normalize(Vector3.Cross(n, V(Noise.Hash01(i, 3, 5) - 0.5f, 0.3f, 0.2f)));
            // Extending 0.03 both ways from p centres the sprinkle on its surface point. The
            // modulo cycles through the five colours, so i = 5 is Sky again.
            sprinkles.Append(Cap(p - dir * 0.03f, p + dir * 0.03f, 0.014f, cols[i % cols.Length], 8));
        }
        return new FigureBuilder("cupcake", "草莓纸杯蛋糕", "Berry Cupcake", "松软的纸杯蛋糕，顶着一朵奶油和一颗红樱桃。", "A fluffy cupcake wearing a swirl of cream and a red cherry.")
            .Felt("cup", Pink, LatheAt(V(0, 0, 0), Pink, 28, 0, -0.95f, 0.34f, -0.95f, 0.38f, -0.9f, 0.44f, -0.6f, 0.5f, -0.38f, 0.47f, -0.34f, 0, -0.34f))
            .Felt("cream", White, Ell(V(0, -0.18f, 0), V(0.58f, 0.24f, 0.58f), White))
            .Felt("cream_top", White, Ell(V(0, 0.1f, 0), V(0.4f, 0.2f, 0.4f), White), ConeAt(V(0, 0.15f, 0), V(0.02f, 0.5f, 0), 0.24f, White, 0.3f))
            .Detail("cherry", Red, Ball(V(0, 0.6f, 0), 0.12f, Red), Cap(V(0, 0.68f, 0), V(0.08f, 0.85f, 0.02f), 0.015f, Leaf))
            .Detail("sprinkles", Sky, sprinkles)
            .Detail("eyes", Charcoal, Eyes(fc, fr, 24, 4, 0.05f), Smile(fc, fr, -10, 7, 0.012f, Charcoal), Cheeks(fc, fr, 40, -8, 0.07f))
            .Build();
    }

    /// <summary>
    /// The face is on the lower part of the ring, not in the hole. Its guide ellipsoid, centred at
    /// y = -0.39 where the ring's tube runs, is written out separately for eyes, cheeks and smile,
    /// so those copies have to change together.
    /// </summary>
    static Figure Donut()
    {
        // System.Numerics matrices apply from left to right: the ring is scaled while it lies flat
        // around Y, then turned a quarter about X so its hole faces the viewer, then moved 0.08
        // toward the front. Reordering would scale or shift along different axes.
        var icing = Primitives.Torus(0.39f, 0.175f, Pink, 36, 16).Transform(System.Numerics.Matrix4x4.CreateScale(1.02f, 1, 0.75f) * System.Numerics.Matrix4x4.CreateRotationX(MathF.PI / 2) * System.Numerics.Matrix4x4.CreateTranslation(0, 0, -0.08f));
        var sprinkles = new MeshData();
        Vector4[] cols = [Sky, Lemon, Mint, White, Lavender];
        for (int i = 0; i < 18; i++)
        {
            // Sprinkles are one eighteenth of a turn apart, about 0.349 radians, and the jitter
            // adds at most 0.3. Because the jitter is smaller than the spacing, sprinkles keep
            // their order around the ring and do not bunch on one side.
            float a = MathF.Tau * i / 18 + Noise.Hash01(i, 1, 9) * 0.3f;
            // Centring the hash on zero spreads the distance evenly about the icing ring's radius
            // of 0.39, from 0.29 to 0.49.
            float rr = 0.39f + (Noise.Hash01(i, 2, 9) - 0.5f) * 0.2f;
            var p = V(MathF.Cos(a) * rr, MathF.Sin(a) * rr, -0.215f);
            // Half the sprinkle's length, with its heading taken from the angle and index so
            // neighbours point differently. Z is zero, which keeps it parallel to the front plane.
            var d = V(MathF.Cos(a * 3 + i), MathF.Sin(a * 3 + i), 0) * 0.035f;
            sprinkles.Append(Cap(p - d, p + d, 0.014f, cols[i % cols.Length], 8));
        }
        var fc = V(0, 0, -0.05f); var fr = V(0.7f, 0.7f, 0.19f);
        return new FigureBuilder("donut", "粉红甜甜圈", "Pink Donut", "裹着草莓糖霜的甜甜圈，撒满了彩虹糖针。", "A donut dipped in strawberry icing and showered with rainbow sprinkles.")
            .Felt("dough", Peach, Primitives.Torus(0.4f, 0.19f, Peach, 36, 16).Transform(System.Numerics.Matrix4x4.CreateRotationX(MathF.PI / 2)))
            .Felt("icing", Pink, icing)
            .Detail("sprinkles", Sky, sprinkles)
            .Detail("eyes", Charcoal, Eyes(V(0, -0.39f, -0.06f), V(0.26f, 0.17f, 0.17f), 30, 5, 0.045f))
            .Detail("cheeks", Blush, Cheeks(V(0, -0.39f, -0.06f), V(0.26f, 0.17f, 0.17f), 60, -18, 0.05f), Smile(V(0, -0.39f, -0.06f), V(0.26f, 0.17f, 0.17f), -25, 10, 0.01f, Charcoal))
            .Build();
    }

    /// <summary>
    /// The stack relies on overlaps to look joined. The mint scoop's underside at 0.12 - 0.33 =
    /// -0.21 dips below the cone's rim at -0.08, and the pink scoop's underside at 0.28 is well
    /// below the mint top at 0.45. The cone runs from rim to tip, so its second point is the lower
    /// one. The face belongs to the mint scoop.
    /// </summary>
    static Figure IceCream()
    {
        var sc = V(0, 0.12f, 0); var sr = V(0.45f, 0.33f, 0.45f);
        return new FigureBuilder("icecream", "双球冰淇淋", "Double Scoop", "薄荷和草莓两个球，夏天最甜的味道。", "Mint and strawberry scoops: the sweetest taste of summer.")
            .Felt("cone", Orange, ConeAt(V(0, -0.08f, 0), V(0, -0.85f, 0), 0.38f, Orange, 0.2f))
            .Felt("scoop_mint", Mint, Ell(sc, sr, Mint))
            .Felt("scoop_pink", Pink, Ell(V(0, 0.58f, 0.02f), V(0.36f, 0.3f, 0.36f), Pink))
            .Detail("cherry", Red, Ball(V(0, 0.94f, 0.02f), 0.1f, Red), Cap(V(0, 1.0f, 0.02f), V(0.06f, 1.1f, 0.02f), 0.013f, Leaf))
            .Detail("eyes", Charcoal, Eyes(sc, sr, 24, -2, 0.055f), Smile(sc, sr, -16, 7, 0.012f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(sc, sr, 40, -14, 0.07f))
            .Build();
    }

    static Figure Strawberry()
    {
        // Guide ellipsoid for the lathed berry. At y = -0.26 the profile radius is about 0.48 and
        // this one is 0.5, so the face lies just outside the skin. Reshaping the profile means
        // refitting these values.
        var bc = V(0, -0.26f, 0); var br = V(0.5f, 0.42f, 0.5f);
        var leaves = new MeshData();
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            // The six headings are 60 degrees apart, and the Y of 0.25 lifts the leaves slightly.
            // This vector is not unit length (about 1.03), which is why it is normalised before it
            // is used as a distance.
            var dir = V(MathF.Cos(a), 0.25f, MathF.Sin(a));
            // The leaf's centre is 0.14 from the crown but its half length is 0.2, so it reaches
            // 0.06 past the middle. The leaves therefore overlap at the crown and leave no hole
            // around the stem.
            leaves.Append(Along(Primitives.Ellipsoid(V(0.1f, 0.2f, 0.03f), Leaf, 14, 8), dir, V(0, 0.17f, 0) + Vector3.Normalize(dir) * 0.14f));
        }
        var seeds = new MeshData();
        for (int i = 0; i < 16; i++)
        {
            // Hash values from 0 to 1 give yaw -75 to 75 and pitch -50 to 40.
            float yaw = -75 + 150 * Noise.Hash01(i, 4, 3), pitch = -50 + 90 * Noise.Hash01(i, 5, 3);
            // Drops seeds that would land on the face, where eyes are at yaw 22 and cheeks at 38.
            // A seed at yaw 30, pitch 0 is skipped; one at yaw 30, pitch 30 stays. The final count
            // is thus at most 16. Positions depend only on i, so widening this window removes
            // seeds without moving the rest.
            if (MathF.Abs(yaw) < 45 && pitch > -25 && pitch < 20) continue;
            // Enlarging the radii by 5 percent, from 0.5 to 0.525 sideways, lifts the seeds
            // outward so they are not swallowed by the berry.
            var (p, n) = OnFront(bc, br * 1.05f, yaw, pitch);
            seeds.Append(Along(Primitives.Ellipsoid(V(0.022f, 0.035f, 0.015f), Lemon, 8, 6), n, p));
        }
        return new FigureBuilder("strawberry", "草莓宝宝", "Berry Baby", "酸酸甜甜的草莓，戴着一顶绿叶小帽。", "A sweet and tangy strawberry in a little leafy hat.")
            .Felt("berry", Red, LatheAt(V(0, 0, 0), Coral, 30, 0, -0.72f, 0.17f, -0.66f, 0.34f, -0.5f, 0.47f, -0.3f, 0.52f, -0.1f, 0.48f, 0.04f, 0.34f, 0.13f, 0.18f, 0.17f, 0, 0.18f))
            .Felt("leaves", Leaf, leaves)
            .Felt("stem", Leaf, Cap(V(0, 0.17f, 0), V(0.04f, 0.43f, 0.02f), 0.05f, Leaf))
            .Detail("seeds", Lemon, seeds)
            .Detail("eyes", Charcoal, Eyes(bc, br, 22, 4, 0.055f), Smile(bc, br, -12, 8, 0.012f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(bc, br, 38, -10, 0.07f))
            .Build();
    }

    static Figure Pudding()
    {
        // Guide for the face on the lathed side. The profile's radius at y = -0.4 is about 0.51,
        // just under the 0.52 used here. The wall slopes inward toward the top, so a face placed
        // higher would need smaller radii.
        var pc = V(0, -0.4f, 0); var pr = V(0.52f, 0.36f, 0.52f);
        return new FigureBuilder("pudding", "焦糖布丁", "Caramel Pudding", "颤巍巍的焦糖布丁，一勺下去满是幸福。", "A wobbly caramel pudding: one spoonful of pure happiness.")
            .Felt("plate", White, Ell(V(0, -0.8f, 0), V(0.78f, 0.07f, 0.78f), White))
            .Felt("pudding", Lemon, LatheAt(V(0, 0, 0), Lemon, 30, 0, -0.75f, 0.52f, -0.75f, 0.56f, -0.68f, 0.5f, -0.34f, 0.43f, -0.06f, 0.38f, -0.01f, 0, 0.0f))
            .Felt("caramel", Cocoa, Ell(V(0, -0.01f, 0), V(0.4f, 0.09f, 0.4f), Rgb(190, 120, 70)),
                Cap(V(-0.3f, -0.05f, -0.22f), V(-0.34f, -0.25f, -0.26f), 0.04f, Rgb(190, 120, 70)), Cap(V(0.18f, -0.05f, -0.33f), V(0.2f, -0.17f, -0.37f), 0.035f, Rgb(190, 120, 70)))
            .Detail("cream", White, Ell(V(0, 0.1f, 0), V(0.16f, 0.08f, 0.16f), White), ConeAt(V(0, 0.13f, 0), V(0, 0.27f, 0), 0.1f, White))
            .Detail("cherry", Red, Ball(V(0, 0.35f, 0), 0.08f, Red))
            .Detail("eyes", Charcoal, Eyes(pc, pr, 24, 0, 0.055f), Smile(pc, pr, -14, 8, 0.012f, Charcoal), Cheeks(pc, pr, 40, -10, 0.07f))
            .Build();
    }

    static Figure Mushroom()
    {
        // Describes the stem, where the face is; the cap has a guide of its own, written inline in
        // the spot loop.
        var sc = V(0, -0.45f, 0); var sr = V(0.3f, 0.36f, 0.3f);
        var spots = new MeshData();
        (float yaw, float pitch, float s)[] at = [(-30, 35, 0.09f), (25, 45, 0.07f), (50, 20, 0.06f), (-60, 15, 0.06f), (0, 65, 0.08f), (-5, 25, 0.05f)];
        // The ellipsoid in the loop approximates the lathed cap: its top is at 0.12 + 0.42 = 0.54
        // against the profile's 0.56. Spots are thin in local Y, so OnSurface lays them flat on
        // the cap. If the cap profile changes, these numbers need to follow.
        foreach (var (yaw, pitch, s) in at)
            spots.Append(OnSurface(Primitives.Ellipsoid(V(s, 0.02f, s), White, 14, 6), V(0, 0.12f, 0), V(0.62f, 0.42f, 0.62f), yaw, pitch));
        return new FigureBuilder("mushroom", "红帽蘑菇", "Red Cap Mushroom", "雨后冒出来的小蘑菇，帽子上有白色圆点。", "A little mushroom that popped up after the rain, with white dots on its cap.")
            .Felt("stem", Cream, LatheAt(V(0, 0, 0), Cream, 26, 0, -0.85f, 0.3f, -0.85f, 0.34f, -0.75f, 0.33f, -0.45f, 0.28f, -0.15f, 0.24f, 0.05f, 0, 0.07f))
            .Felt("cap", Red, LatheAt(V(0, 0, 0), Red, 32, 0, 0.0f, 0.45f, 0.0f, 0.6f, 0.04f, 0.64f, 0.12f, 0.6f, 0.26f, 0.48f, 0.42f, 0.3f, 0.52f, 0, 0.56f))
            .Felt("grass", Leaf, Ell(V(0, -0.88f, 0), V(0.56f, 0.1f, 0.5f), Leaf))
            .Detail("spots", White, spots)
            .Detail("eyes", Charcoal, Eyes(sc, sr, 28, 2, 0.05f), Smile(sc, sr, -14, 10, 0.011f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(sc, sr, 46, -10, 0.06f))
            .Build();
    }

    static Figure Tulip()
    {
        // The face is on the pot, not the flower. At y = -0.7 the pot's radius is about 0.37, so
        // 0.38 keeps the features just in front. The stem starts at -0.45, below the pot's closed
        // top at -0.4, and ends at 0.25 inside the flower, which begins at 0.2; both joints are
        // hidden that way.
        var pc = V(0, -0.7f, 0); var pr = V(0.38f, 0.28f, 0.38f);
        return new FigureBuilder("tulip", "小花盆郁金香", "Potted Tulip", "窗台上的郁金香，每天都对着太阳微笑。", "A tulip on the windowsill that smiles at the sun every day.")
            .Felt("pot", Coral, LatheAt(V(0, 0, 0), Coral, 28, 0, -1.0f, 0.3f, -1.0f, 0.33f, -0.96f, 0.4f, -0.5f, 0.44f, -0.46f, 0.44f, -0.4f, 0, -0.4f))
            .Felt("stem", Leaf, Cap(V(0, -0.45f, 0), V(0, 0.25f, 0), 0.05f, Leaf))
            .Felt("leaf_l", Leaf, Along(Primitives.Ellipsoid(V(0.11f, 0.3f, 0.04f), Leaf, 18, 10), V(-0.6f, 1, 0), V(-0.17f, -0.15f, 0)))
            .Felt("leaf_r", Leaf, Along(Primitives.Ellipsoid(V(0.11f, 0.3f, 0.04f), Leaf, 18, 10), V(0.6f, 1, 0), V(0.17f, -0.2f, 0)))
            .Felt("flower", Pink, LatheAt(V(0, 0, 0), Pink, 28, 0, 0.2f, 0.18f, 0.23f, 0.3f, 0.35f, 0.34f, 0.52f, 0.3f, 0.68f, 0.22f, 0.74f, 0.0f, 0.66f))
            .Detail("petals", Rose, ConeAt(V(-0.14f, 0.55f, -0.12f), V(-0.2f, 0.8f, -0.16f), 0.1f, Rose), ConeAt(V(0.14f, 0.55f, -0.12f), V(0.2f, 0.8f, -0.16f), 0.1f, Rose), ConeAt(V(0, 0.55f, 0.18f), V(0, 0.82f, 0.22f), 0.1f, Rose))
            .Detail("eyes", Charcoal, Eyes(pc, pr, 26, 2, 0.05f), Smile(pc, pr, -14, 9, 0.011f, Charcoal), Cheeks(pc, pr, 44, -10, 0.06f))
            .Build();
    }

    static Figure Snail()
    {
        // There is no separate head part. The body tube thickens to 0.16 + 0.06 = 0.22 and ends at
        // (-0.6, -0.25, 0), and this sphere of radius 0.21 approximates that end for the face.
        // Changing the last curve point or the thickness means moving the face as well.
        var hc = V(-0.58f, -0.2f, 0); var hr = V(0.21f, 0.21f, 0.21f);
        var spiral = new MeshData();
        spiral.Append(TubeAt(t =>
        {
            // As t goes from 0 to 1 the line winds 1.6 turns while its radius shrinks from 0.36 to
            // 0.072. Halfway it has made 0.8 of a turn at radius 0.216. Keeping the factor on t
            // below 1 stops the radius from reaching zero and the coil from collapsing.
            float a = t * MathF.Tau * 1.6f, r = 0.36f * (1 - t * 0.8f);
            return V(0.08f + MathF.Cos(a) * r, -0.18f + MathF.Sin(a) * r, -0.3f + t * 0.02f);
        }, t => 0.035f, Rose, 40, 8));
        return new FigureBuilder("snail", "慢慢蜗牛", "Slowpoke Snail", "背着紫色小房子的蜗牛，慢慢走也能到远方。", "A snail carrying a lilac house: slow and steady still gets there.")
            .Felt("body", Lemon, TubeAt(Bezier(V(0.7f, -0.82f, 0), V(0.0f, -0.86f, 0), V(-0.6f, -0.9f, 0), V(-0.6f, -0.25f, 0)), t => 0.16f + 0.06f * t, Cream, 28, 16))
            .Felt("shell", Lavender, Ell(V(0.08f, -0.2f, 0.02f), V(0.46f, 0.46f, 0.3f), Lavender))
            .Detail("spiral", Rose, spiral)
            .Detail("antennae", Cream, Cap(V(-0.65f, -0.05f, 0), V(-0.75f, 0.25f, 0), 0.025f, Cream), Ball(V(-0.75f, 0.27f, 0), 0.05f, Rose),
                Cap(V(-0.5f, -0.05f, 0), V(-0.45f, 0.25f, 0), 0.025f, Cream), Ball(V(-0.45f, 0.27f, 0), 0.05f, Rose))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 28, 5, 0.04f), Smile(hc, hr, -20, 14, 0.009f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(hc, hr, 50, -15, 0.045f))
            .Build();
    }

    static Figure Bee()
    {
        var hc = V(0, 0.4f, -0.06f); var hr = V(0.38f, 0.34f, 0.36f);
        var stripes = new MeshData();
        foreach (float y in new[] { -0.32f, -0.6f })
        {
            // Cross-section scale of the body at height y, from the ellipse equation with the
            // body's centre -0.3 and vertical radius 0.52. For y = -0.6 it is sqrt(1 - 0.333),
            // about 0.817, giving a ring of radius 0.408. A stripe more than 0.52 from the centre
            // would take the root of a negative number and yield NaN.
            float k = MathF.Sqrt(1 - MathF.Pow((y + 0.3f) / 0.52f, 2));
            // The Z scale of 0.96 is the body's depth over its width, 0.48 / 0.5, and the Z shift
            // of 0.04 is the body's centre. Scaling comes before the move so that the offset is
            // not scaled. Together they keep the stripe hugging the body all round.
            stripes.Append(Primitives.Torus(0.5f * k, 0.05f, Charcoal, 36, 10).Transform(System.Numerics.Matrix4x4.CreateScale(1, 1, 0.96f) * System.Numerics.Matrix4x4.CreateTranslation(0, y, 0.04f)));
        }
        return new FigureBuilder("bee", "嗡嗡小蜜蜂", "Buzzy Bee", "勤劳的小蜜蜂，在花丛里忙着采蜜。", "A busy little bee gathering honey among the flowers.")
            .Felt("body", Lemon, Ell(V(0, -0.3f, 0.04f), V(0.5f, 0.52f, 0.48f), Lemon))
            .Felt("head", Lemon, Ell(hc, hr, Lemon))
            .Felt("wing_l", Sky, Along(Primitives.Ellipsoid(V(0.2f, 0.3f, 0.04f), White, 20, 10), V(-0.8f, 0.6f, 0.4f), V(-0.38f, 0.05f, 0.38f)))
            .Felt("wing_r", Sky, Along(Primitives.Ellipsoid(V(0.2f, 0.3f, 0.04f), White, 20, 10), V(0.8f, 0.6f, 0.4f), V(0.38f, 0.05f, 0.38f)))
            .Detail("stripes", Charcoal, stripes)
            .Detail("antennae", Charcoal, Cap(V(-0.12f, 0.68f, 0), V(-0.22f, 0.92f, -0.02f), 0.02f, Charcoal), Ball(V(-0.23f, 0.94f, -0.02f), 0.05f, Charcoal),
                Cap(V(0.12f, 0.68f, 0), V(0.22f, 0.92f, -0.02f), 0.02f, Charcoal), Ball(V(0.23f, 0.94f, -0.02f), 0.05f, Charcoal))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 26, 4, 0.055f), Smile(hc, hr, -16, 8, 0.011f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(hc, hr, 42, -10, 0.065f))
            .Build();
    }

    static Figure Cactus()
    {
        // Approximates the capsule trunk: its centre is the midpoint of the ends at -0.3 and 0.22,
        // and 0.29 is just over the trunk's radius of 0.28. The trunk's top is at 0.22 + 0.28 =
        // 0.5, so the flower's ball, reaching down to 0.49, just touches it.
        var cc = V(0, -0.04f, 0); var cr = V(0.29f, 0.42f, 0.29f);
        return new FigureBuilder("cactus", "仙人掌君", "Mr. Cactus", "不怕晒的仙人掌，头上开着一朵小粉花。", "A sun-loving cactus with a tiny pink flower on top.")
            .Felt("pot", Coral, LatheAt(V(0, 0, 0), Coral, 28, 0, -1.0f, 0.3f, -1.0f, 0.33f, -0.96f, 0.4f, -0.52f, 0.44f, -0.48f, 0.44f, -0.42f, 0, -0.42f))
            .Felt("cactus", Leaf, Cap(V(0, -0.3f, 0), V(0, 0.22f, 0), 0.28f, Leaf, 26))
            .Felt("arm_l", Leaf, TubeAt(Bezier(V(-0.2f, -0.05f, 0), V(-0.45f, -0.05f, 0), V(-0.48f, 0.05f, 0), V(-0.48f, 0.32f, 0)), t => 0.1f, Leaf))
            .Felt("arm_r", Leaf, TubeAt(Bezier(V(0.2f, 0.1f, 0), V(0.42f, 0.1f, 0), V(0.45f, 0.2f, 0), V(0.45f, 0.45f, 0)), t => 0.09f, Leaf))
            .Detail("flower", Pink, Ball(V(0, 0.56f, 0), 0.07f, Lemon), Ell(V(-0.08f, 0.56f, 0), V(0.07f, 0.04f, 0.06f), Pink), Ell(V(0.08f, 0.56f, 0), V(0.07f, 0.04f, 0.06f), Pink),
                Ell(V(0, 0.56f, -0.08f), V(0.06f, 0.04f, 0.07f), Pink), Ell(V(0, 0.56f, 0.08f), V(0.06f, 0.04f, 0.07f), Pink))
            .Detail("eyes", Charcoal, Eyes(cc, cr, 28, 8, 0.045f), Smile(cc, cr, -6, 12, 0.01f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(cc, cr, 46, -4, 0.055f))
            .Build();
    }

    static Figure Whale()
    {
        var bc = V(0, -0.1f, 0); var br = V(0.72f, 0.5f, 0.5f);
        // Tapers from 0.12 at the body to 0.06 at the tip. The flukes are appended to this same
        // mesh, so the finished tail is a single part.
        var tail = TubeAt(Bezier(V(0.35f, -0.2f, 0.4f), V(0.6f, -0.1f, 0.5f), V(0.7f, 0.15f, 0.5f), V(0.72f, 0.4f, 0.45f)), t => 0.12f - 0.06f * t, Sky);
        // The flukes are centred near the curve's end at (0.72, 0.4, 0.45) so they overlap the
        // tip; they must be moved if that end point changes.
        tail.Append(Along(Primitives.Ellipsoid(V(0.09f, 0.17f, 0.04f), Sky, 14, 8), V(-0.5f, 1, 0), V(0.62f, 0.52f, 0.45f)));
        tail.Append(Along(Primitives.Ellipsoid(V(0.09f, 0.17f, 0.04f), Sky, 14, 8), V(0.8f, 0.5f, 0), V(0.86f, 0.46f, 0.45f)));
        var spout = new MeshData();
        // The jet begins at 0.42, above the body's top at 0.4, but its rounded end of radius 0.04
        // reaches down to 0.38, so it still joins the body.
        spout.Append(Cap(V(0, 0.42f, 0), V(0, 0.62f, 0), 0.04f, Rgb(200, 232, 250)));
        foreach (float s in new[] { -1f, 1f }) spout.Append(Ball(V(0.12f * s, 0.72f, 0), 0.06f, Rgb(200, 232, 250)));
        spout.Append(Ball(V(0, 0.78f, 0), 0.07f, Rgb(200, 232, 250)));
        return new FigureBuilder("whale", "蓝鲸噗噗", "Puff the Whale", "爱喷水的小蓝鲸，在大海里唱着歌。", "A little blue whale who sings in the sea and loves to spout.")
            .Felt("body", Sky, Ell(bc, br, Sky))
            .Felt("belly", White, Ell(V(0, -0.32f, -0.16f), V(0.56f, 0.3f, 0.36f), White))
            .Felt("tail", Sky, tail)
            .Felt("fin_l", Blue, Along(Primitives.Ellipsoid(V(0.1f, 0.2f, 0.05f), Blue, 16, 8), V(-1, -0.6f, 0), V(-0.74f, -0.3f, 0)))
            .Felt("fin_r", Blue, Along(Primitives.Ellipsoid(V(0.1f, 0.2f, 0.05f), Blue, 16, 8), V(1, -0.6f, 0), V(0.74f, -0.3f, 0)))
            .Detail("spout", Sky, spout)
            .Detail("eyes", Charcoal, Eyes(bc, br, 22, 12, 0.055f), Smile(bc, br, -2, 9, 0.012f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(bc, br, 34, 2, 0.07f))
            .Build();
    }

    static Figure Octopus()
    {
        var hc = V(0, 0.2f, 0); var hr = V(0.5f, 0.5f, 0.46f);
        var legs = new MeshData();
        for (int i = 0; i < 6; i++)
        {
            // The half step turns the legs to 30, 90, 150 degrees and so on. One leg then points
            // straight forward, at 270 degrees, and none lies exactly on the X axis.
            float a = MathF.Tau * (i + 0.5f) / 6;
            var dir = V(MathF.Cos(a), 0, MathF.Sin(a));
            // Swapping X and Z with one sign change gives a horizontal vector at right angles to
            // the leg. Alternating its sign bends neighbouring legs opposite ways; the even leg
            // count lets that alternation close around the ring.
            var side = V(-dir.Z, 0, dir.X) * (i % 2 == 0 ? 0.08f : -0.08f);
            // The sideways bend is added only to the last two control points, so the root stays in
            // line with the head while the tip curls. The end at y = -0.42 is above the third
            // point's -0.56, which turns the tip upward. Thickness falls from 0.11 to 0.06.
            legs.Append(TubeAt(Bezier(dir * 0.36f + V(0, -0.14f, 0), dir * 0.46f + V(0, -0.45f, 0), dir * 0.62f + V(0, -0.56f, 0) + side, dir * 0.7f + V(0, -0.42f, 0) + side),
                t => 0.11f - 0.05f * t, Lavender, 18, 12));
        }
        var spots = new MeshData();
        (float yaw, float pitch, float s)[] at = [(-40, 40, 0.06f), (35, 50, 0.05f), (55, 25, 0.04f), (-20, 62, 0.045f)];
        // Spots use the head's own centre and radii and so follow it. Their pitches, 25 and up,
        // keep them above the eyes at -6.
        foreach (var (yaw, pitch, s) in at) spots.Append(OnSurface(Primitives.Ellipsoid(V(s, 0.015f, s), Pink, 12, 6), hc, hr, yaw, pitch));
        return new FigureBuilder("octopus", "章鱼丸子", "Octo Dumpling", "有六条小短腿的章鱼，最会跳海底舞。", "An octopus with six stubby legs and the best moves on the sea floor.")
            .Felt("head", Lavender, Ell(hc, hr, Lavender))
            .Felt("legs", Lavender, legs)
            .Detail("spots", Pink, spots)
            .Detail("eyes", Charcoal, Eyes(hc, hr, 22, -6, 0.06f))
            .Detail("mouth", Rose, OnSurface(Primitives.Torus(0.04f, 0.016f, Rose, 16, 8), hc, hr, 0, -24, 0.01f))
            .Detail("cheeks", Blush, Cheeks(hc, hr, 40, -18, 0.07f))
            .Build();
    }

    static Figure Puffer()
    {
        var bc = V(0, 0, 0); var br = V(0.55f, 0.52f, 0.52f);
        var spikes = new MeshData();
        for (int i = 0; i < 26; i++)
        {
            // Yaw covers -170 to 170, so spikes wrap around the sides and back, and pitch covers
            // -60 to 60, which leaves the poles bare.
            float yaw = -170 + 340 * Noise.Hash01(i, 1, 13), pitch = -60 + 120 * Noise.Hash01(i, 2, 13);
            // Keeps the face free of spikes. Both limits must be met for a skip: yaw 20, pitch 10
            // is dropped, while yaw 20, pitch 50 on the forehead stays. If eyes or lips move
            // outward, widen the window to suit.
            if (MathF.Abs(yaw) < 40 && MathF.Abs(pitch) < 35) continue;
            var (p, n) = OnFront(bc, br, yaw, pitch);
            // The cone follows the normal, with its base 0.02 inside the skin to hide the seam and
            // its tip 0.12 outside.
            spikes.Append(ConeAt(p - n * 0.02f, p + n * 0.12f, 0.04f, White, 0.25f, 10));
        }
        return new FigureBuilder("puffer", "河豚泡泡", "Bubble Puffer", "一紧张就鼓成圆球的河豚，其实很温柔。", "A puffer that puffs into a ball when nervous, but is gentle at heart.")
            .Felt("body", Lemon, Ell(bc, br, Lemon))
            .Felt("fin_l", Orange, Along(Primitives.Ellipsoid(V(0.12f, 0.18f, 0.04f), Orange, 16, 8), V(-1, 0.3f, 0), V(-0.58f, -0.1f, 0)))
            .Felt("fin_r", Orange, Along(Primitives.Ellipsoid(V(0.12f, 0.18f, 0.04f), Orange, 16, 8), V(1, 0.3f, 0), V(0.58f, -0.1f, 0)))
            .Felt("tail", Orange, Along(Primitives.Ellipsoid(V(0.2f, 0.16f, 0.05f), Orange, 16, 8), V(0, 0.3f, 1), V(0, 0.02f, 0.6f)))
            .Detail("spikes", White, spikes)
            .Detail("eyes", Charcoal, Eyes(bc, br, 26, 12, 0.065f))
            .Detail("lips", Rose, OnSurface(Primitives.Torus(0.05f, 0.022f, Rose, 16, 8), bc, br, 0, -12, 0.015f))
            .Detail("cheeks", Blush, Cheeks(bc, br, 42, -6, 0.08f))
            .Build();
    }

    static Figure Turtle()
    {
        // The head is well forward of the shell, so the face uses this ellipsoid and the shell
        // pattern uses the shell's own values.
        var hc = V(0, 0.02f, -0.58f); var hr = V(0.26f, 0.24f, 0.25f);
        var pattern = new MeshData();
        (float yaw, float pitch)[] at = [(0, 55), (-40, 35), (40, 35), (-75, 20), (75, 20), (0, 85)];
        foreach (var (yaw, pitch) in at)
        {
            // Adding 180 turns yaw so that 0 means the rear of the shell, which puts the plates on
            // the side away from the face. The entry (-40, 35) becomes yaw 140. Centre and radii
            // repeat the "shell" part and must stay equal to it.
            var (p, n) = OnFront(V(0, -0.05f, 0.1f), V(0.62f, 0.45f, 0.55f), yaw + 180, pitch);
            pattern.Append(Along(Primitives.Ellipsoid(V(0.11f, 0.015f, 0.11f), Rgb(110, 175, 110), 6, 5), n, p));
        }
        var legs = new MeshData();
        // One foot at each corner, the pairs being uneven about zero in Z because the shell is
        // centred at z = 0.1.
        foreach (var (x, z) in new[] { (-0.45f, -0.3f), (0.45f, -0.3f), (-0.45f, 0.4f), (0.45f, 0.4f) })
            legs.Append(Ell(V(x, -0.42f, z), V(0.14f, 0.1f, 0.16f), Mint));
        return new FigureBuilder("turtle", "龟龟慢跑", "Jogging Turtle", "背着绿色盔甲的小海龟，游泳可一点都不慢。", "A little sea turtle in a green shell who is no slowpoke in the water.")
            .Felt("shell", Leaf, Ell(V(0, -0.05f, 0.1f), V(0.62f, 0.45f, 0.55f), Leaf))
            .Felt("belly", Lemon, Ell(V(0, -0.38f, 0.1f), V(0.6f, 0.14f, 0.56f), Lemon))
            .Felt("head", Mint, Ell(hc, hr, Mint))
            .Detail("legs", Mint, legs)
            .Detail("pattern", Leaf, pattern)
            .Detail("eyes", Charcoal, Eyes(hc, hr, 28, 10, 0.045f), Smile(hc, hr, -14, 14, 0.01f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(hc, hr, 50, -6, 0.05f))
            .Build();
    }

    static Figure Crab()
    {
        var bc = V(0, -0.3f, 0); var br = V(0.58f, 0.36f, 0.44f);
        // Builds one claw from an arm, a pad and a thumb, with s = -1 or 1 choosing the side. Only
        // X positions and directions are multiplied by s; the meshes themselves are not given a
        // negative scale, which would reverse triangle winding.
        MeshData Claw(float s)
        {
            var m = Cap(V(0.45f * s, -0.25f, -0.05f), V(0.62f * s, 0.05f, -0.12f), 0.07f, Coral);
            m.Append(Ell(V(0.65f * s, 0.25f, -0.14f), V(0.2f, 0.22f, 0.12f), Coral));
            m.Append(Along(Primitives.Ellipsoid(V(0.07f, 0.14f, 0.07f), Coral), V(0.3f * s, 1, 0), V(0.52f * s, 0.45f, -0.14f)));
            return m;
        }
        var legs = new MeshData();
        foreach (float s in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                // Three legs per side at z = -0.15, 0.05 and 0.25. Z stays constant along the
                // curve, so the legs spread sideways and bend down without leaning forward or
                // back.
                float z = -0.15f + i * 0.2f;
                legs.Append(TubeAt(Bezier(V(0.45f * s, -0.45f, z), V(0.7f * s, -0.45f, z), V(0.8f * s, -0.6f, z), V(0.82f * s, -0.78f, z)), t => 0.045f, Coral, 12, 8));
            }
        var eyes = new MeshData();
        foreach (float s in new[] { -1f, 1f })
        {
            // Stalk eyes are built by hand because they do not lie on the body's ellipsoid. The
            // layers step forward so each shows in front of the last: the white ball reaches z =
            // -0.30, the pupil -0.335 and the highlight -0.344. Enlarging the white ball without
            // moving the others would hide them.
            eyes.Append(Cap(V(0.16f * s, -0.02f, -0.2f), V(0.2f * s, 0.2f, -0.22f), 0.03f, Coral));
            eyes.Append(Ball(V(0.2f * s, 0.25f, -0.22f), 0.08f, White));
            eyes.Append(Ball(V(0.2f * s, 0.26f, -0.29f), 0.045f, Charcoal, 12, 8));
            eyes.Append(Ball(V(0.19f * s, 0.28f, -0.33f), 0.014f, White, 8, 6));
        }
        return new FigureBuilder("crab", "横行小蟹", "Sideways Crab", "挥舞大钳子打招呼的小螃蟹，走路总是横着走。", "A little crab waving hello with big claws, always walking sideways.")
            .Felt("body", Coral, Ell(bc, br, Coral))
            .Felt("claw_l", Coral, Claw(-1))
            .Felt("claw_r", Coral, Claw(1))
            .Detail("legs", Coral, legs)
            .Detail("eyes", Charcoal, eyes)
            .Detail("mouth", Charcoal, Smile(bc, br, -5, 10, 0.012f, Charcoal))
            .Detail("cheeks", Blush, Cheeks(bc, br, 38, 0, 0.07f))
            .Build();
    }

    static Figure Teddy()
    {
        var hc = V(0, 0.28f, 0); var hr = V(0.46f, 0.42f, 0.42f);
        // Nose and smile use this muzzle ellipsoid, whose front at -0.46 is ahead of the head's
        // -0.42; eyes and cheeks use the head. The cream ear centres follow the same idea,
        // reaching z = -0.06 where the brown ears stop at -0.04.
        var mc = V(0, 0.16f, -0.36f); var mr = V(0.18f, 0.14f, 0.1f);
        return new FigureBuilder("teddy", "泰迪熊", "Teddy Bear", "陪你睡觉的泰迪熊，抱起来软软暖暖的。", "A bedtime teddy, soft and warm to hug.")
            .Felt("body", Brown, Ell(V(0, -0.5f, 0.05f), V(0.45f, 0.45f, 0.4f), Brown))
            .Felt("head", Brown, Ell(hc, hr, Brown))
            .Felt("muzzle", Cream, Ell(mc, mr, Cream))
            .Felt("ear_l", Brown, Ell(V(-0.34f, 0.62f, 0.04f), V(0.14f, 0.14f, 0.08f), Brown), Ell(V(-0.34f, 0.61f, -0.02f), V(0.08f, 0.08f, 0.04f), Cream))
            .Felt("ear_r", Brown, Ell(V(0.34f, 0.62f, 0.04f), V(0.14f, 0.14f, 0.08f), Brown), Ell(V(0.34f, 0.61f, -0.02f), V(0.08f, 0.08f, 0.04f), Cream))
            .Felt("arm_l", Brown, Cap(V(-0.4f, -0.25f, 0), V(-0.55f, -0.55f, -0.12f), 0.12f, Brown))
            .Felt("arm_r", Brown, Cap(V(0.4f, -0.25f, 0), V(0.55f, -0.55f, -0.12f), 0.12f, Brown))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 24, 8, 0.055f))
            .Detail("nose", Charcoal, Nose(mc, mr, 30, V(0.07f, 0.05f, 0.04f), Charcoal), Smile(mc, mr, -20, 20, 0.011f, Charcoal), Cheeks(hc, hr, 42, -8, 0.07f))
            .Build();
    }

    static Figure Duck()
    {
        // The head's front is at z = -0.1 - 0.36 = -0.46, the same z as the centre of the upper
        // beak, so about half the beak is embedded. Beak coordinates are absolute and need editing
        // when the head moves.
        var hc = V(0, 0.32f, -0.1f); var hr = V(0.38f, 0.36f, 0.36f);
        return new FigureBuilder("duck", "小黄鸭", "Rubber Duck", "洗澡时最好的伙伴，一捏就嘎嘎叫。", "The best bath-time friend: give it a squeeze and it quacks.")
            .Felt("body", Lemon, Ell(V(0, -0.42f, 0.05f), V(0.55f, 0.42f, 0.5f), Lemon))
            .Felt("head", Lemon, Ell(hc, hr, Lemon))
            .Felt("wing_l", Gold, Along(Primitives.Ellipsoid(V(0.08f, 0.26f, 0.2f), Gold), V(-0.4f, -1, 0.3f), V(-0.52f, -0.35f, 0.1f)))
            .Felt("wing_r", Gold, Along(Primitives.Ellipsoid(V(0.08f, 0.26f, 0.2f), Gold), V(0.4f, -1, 0.3f), V(0.52f, -0.35f, 0.1f)))
            .Felt("tail", Lemon, ConeAt(V(0, -0.3f, 0.42f), V(0, 0.0f, 0.7f), 0.18f, Lemon, 0.4f))
            .Detail("beak", Orange, Ell(V(0, 0.22f, -0.46f), V(0.18f, 0.06f, 0.12f), Orange), Ell(V(0, 0.16f, -0.43f), V(0.14f, 0.04f, 0.1f), Orange))
            .Detail("eyes", Charcoal, Eyes(hc, hr, 26, 12, 0.055f))
            .Detail("cheeks", Blush, Cheeks(hc, hr, 46, -4, 0.07f))
            .Build();
    }

    static Figure Rocket()
    {
        // Guide for the face on the lathed hull, a little wider than its largest radius of 0.41.
        // The window sits higher and carries its own inline ellipsoid, used for both ring and
        // glass, so the two guides have to be refitted separately.
        var bc = V(0, -0.15f, 0); var br = V(0.44f, 0.45f, 0.44f);
        var fins = new MeshData();
        // In degrees, with 270 pointing to the front. Fins at 210 and 330 flank that direction and
        // the third is at the back, so none covers the face.
        foreach (float a in new[] { 90f, 210f, 330f })
        {
            float r = a * MathF.PI / 180;
            var dir = V(MathF.Cos(r), 0, MathF.Sin(r));
            // Turning by -r brings the ellipsoid's local X onto dir, so the fins have the same
            // attitude relative to the hull. It has to happen before Along tilts and moves the
            // fin. The centre is 0.42 from the axis, where the hull's radius is 0.36, which keeps
            // the inner side embedded.
            fins.Append(Along(Primitives.Ellipsoid(V(0.06f, 0.22f, 0.13f), Red, 14, 8).Transform(System.Numerics.Matrix4x4.CreateRotationY(-r)), V(0, 1, 0) + dir * 0.4f, dir * 0.42f + V(0, -0.5f, 0)));
        }
        return new FigureBuilder("rocket", "月亮火箭", "Moon Rocket", "准备飞向月亮的小火箭，窗户里有星星在眨眼。", "A little rocket off to the moon, with stars twinkling in its window.")
            .Felt("body", White, LatheAt(V(0, 0, 0), White, 30, 0, -0.55f, 0.3f, -0.55f, 0.36f, -0.5f, 0.4f, -0.32f, 0.41f, -0.1f, 0.4f, 0.1f, 0.37f, 0.22f, 0, 0.25f))
            .Felt("nose", Red, ConeAt(V(0, 0.22f, 0), V(0, 0.82f, 0), 0.38f, Red, 0.25f))
            .Felt("fins", Red, fins)
            .Detail("window", Sky, OnSurface(Primitives.Torus(0.12f, 0.035f, Grey, 24, 10), V(0, 0.08f, 0), V(0.42f, 0.45f, 0.42f), 0, 0, 0.01f), OnSurface(Primitives.Ellipsoid(V(0.12f, 0.02f, 0.12f), Sky, 20, 8), V(0, 0.08f, 0), V(0.42f, 0.45f, 0.42f), 0, 0))
            .Detail("flame", Orange, ConeAt(V(0, -0.57f, 0), V(0, -0.93f, 0), 0.2f, Orange, 0.4f), ConeAt(V(0, -0.57f, -0.05f), V(0, -0.8f, -0.08f), 0.11f, Lemon, 0.4f))
            .Detail("eyes", Charcoal, Eyes(bc, br, 22, -12, 0.045f), Smile(bc, br, -26, 9, 0.01f, Charcoal), Cheeks(bc, br, 38, -24, 0.06f))
            .Build();
    }

    static Figure Robot()
    {
        var hc = V(0, 0.17f, 0); var hh = V(0.42f, 0.3f, 0.36f);
        // Centre of the flat face, 0.005 in front of the head box, whose half depth is 0.36. The
        // ellipsoid helpers do not suit a flat front, so eyes and cheeks are offsets from this
        // point. Its height repeats hc's 0.17, so change both to move the head.
        var face = V(0, 0.17f, -0.365f);
        var eyes = new MeshData();
        foreach (float s in new[] { -1f, 1f })
        {
            eyes.Append(Ell(face + V(0.15f * s, 0.04f, 0), V(0.065f, 0.075f, 0.04f), Charcoal, 16, 10));
            // The shift of -0.02 is outside the product with s, so both highlights fall on the
            // same side of their eyes, as if lit from one direction.
            eyes.Append(Ball(face + V(0.15f * s - 0.02f, 0.07f, -0.04f), 0.02f, White, 8, 6));
        }
        var panel = new MeshData();
        // The panel's front is at z = -0.36 - 0.03 = -0.39, and the buttons centred at -0.4 stand
        // out from it. Moving the panel means moving the buttons too.
        panel.Append(Box(V(0, -0.45f, -0.36f), V(0.2f, 0.13f, 0.03f), Rgb(230, 235, 245), 0.4f));
        Vector4[] btn = [Red, Lemon, Mint];
        // Buttons are at x = -0.11, 0 and 0.11. The loop count has to match btn: a higher count
        // runs past the array and throws, and an added colour is ignored until the count is
        // raised.
        for (int i = 0; i < 3; i++) panel.Append(Ball(V(-0.11f + 0.11f * i, -0.45f, -0.4f), 0.035f, btn[i], 10, 6));
        return new FigureBuilder("robot", "小铁皮机器人", "Tin Robot", "会眨眼睛的小机器人，电量满满想陪你玩。", "A blinking little robot, fully charged and ready to play.")
            .Felt("body", Sky, Box(V(0, -0.48f, 0), V(0.4f, 0.34f, 0.33f), Sky))
            .Felt("head", Grey, Box(hc, hh, Grey))
            .Felt("arm_l", Sky, Cap(V(-0.45f, -0.25f, 0), V(-0.58f, -0.62f, -0.05f), 0.09f, Sky))
            .Felt("arm_r", Sky, Cap(V(0.45f, -0.25f, 0), V(0.58f, -0.62f, -0.05f), 0.09f, Sky))
            .Detail("antenna", Red, Cap(V(0, 0.45f, 0), V(0, 0.64f, 0), 0.025f, Grey), Ball(V(0, 0.7f, 0), 0.07f, Red))
            .Detail("eyes", Charcoal, eyes)
            .Detail("panel", Lemon, panel)
            .Detail("cheeks", Blush, Ell(face + V(-0.26f, -0.08f, 0.005f), V(0.055f, 0.035f, 0.02f), Blush, 12, 6), Ell(face + V(0.26f, -0.08f, 0.005f), V(0.055f, 0.035f, 0.02f), Blush, 12, 6))
            .Build();
    }

    /// <summary>
    /// The face helpers get an ellipsoid laid over the front of the box body, reaching z = -0.45
    /// where the box ends at -0.44. It is written out for both eyes and smile, so keep the two
    /// copies equal.
    /// </summary>
    static Figure Car()
    {
        var wheels = new MeshData();
        // The torus starts with its axle along Y; the X turn takes it to Z and the Y turn to X,
        // across the car. Translation comes last, or the turns would swing the wheel away from its
        // corner. The chained Append adds a hub of radius 0.1, enough to plug the tyre's hole of
        // 0.12 - 0.08 = 0.04.
        foreach (var (x, z) in new[] { (-0.45f, -0.36f), (0.45f, -0.36f), (-0.45f, 0.36f), (0.45f, 0.36f) })
            wheels.Append(Primitives.Torus(0.12f, 0.08f, Charcoal, 20, 10).Transform(System.Numerics.Matrix4x4.CreateRotationX(MathF.PI / 2) * System.Numerics.Matrix4x4.CreateScale(1, 1, 1) * System.Numerics.Matrix4x4.CreateRotationY(MathF.PI / 2) * System.Numerics.Matrix4x4.CreateTranslation(x, -0.55f, z)))
                .Append(Ball(V(x, -0.55f, z), 0.1f, Grey, 12, 8));
        var windows = new MeshData();
        windows.Append(Box(V(0, 0.06f, -0.4f), V(0.32f, 0.13f, 0.02f), Rgb(215, 238, 252), 0.4f));
        // The panes are centred on the cabin's side at x = 0.46 with a half thickness of 0.02, so
        // half of each is sunk and half shows. A wider cabin would cover them unless this offset
        // grows as well.
        foreach (float s in new[] { -1f, 1f }) windows.Append(Box(V(0.46f * s, 0.06f, 0), V(0.02f, 0.13f, 0.26f), Rgb(215, 238, 252), 0.4f));
        var lights = new MeshData();
        // Lamps are centred 0.02 ahead of the body's front at -0.44 and are 0.03 deep either way,
        // so their backs stay embedded.
        foreach (float s in new[] { -1f, 1f }) lights.Append(Ell(V(0.5f * s, -0.3f, -0.46f), V(0.08f, 0.06f, 0.03f), Lemon, 14, 8));
        var fc = V(0, -0.3f, -0.1f); var fr = V(0.7f, 0.26f, 0.38f);
        return new FigureBuilder("car", "嘟嘟小汽车", "Beep Beep Car", "圆圆的小汽车，嘟嘟嘟载你去兜风。", "A round little car that beeps and takes you for a drive.")
            .Felt("body", Sky, Box(V(0, -0.32f, 0), V(0.7f, 0.24f, 0.44f), Sky, 0.45f))
            .Felt("cabin", Lavender, Box(V(0, 0.08f, 0.02f), V(0.46f, 0.2f, 0.36f), Lavender, 0.5f))
            .Detail("wheels", Charcoal, wheels)
            .Detail("windows", Sky, windows)
            .Detail("lights", Lemon, lights)
            .Detail("eyes", Charcoal, Eyes(V(0, -0.3f, 0), V(0.7f, 0.26f, 0.45f), 14, 0, 0.045f), Smile(V(0, -0.3f, 0), V(0.7f, 0.26f, 0.45f), -18, 6, 0.01f, Charcoal))
            .Build();
    }
}
