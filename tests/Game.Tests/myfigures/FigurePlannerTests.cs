/*
 * Feeds generated ellipsoid meshes to FigurePlanner.TryPlan and checks the plan or the refusal
 * that comes back. Part turns a geometry into a ModelPart, and Plan and Refuse run the planner and
 * fail the test if it decides the other way. The tests then look at the order, names, places,
 * shells and poses of the pieces. No game is started and nothing is shared between tests, so each
 * depends only on the parts it builds.
 */
using System.Numerics;
using Lintora.Figures;
using static Lintora.Game.Tests.MyFigures.TestModels;

namespace Lintora.Game.Tests.MyFigures;

/// <summary>The figure library's rules for cutting a model into pieces, fitting it and making shells and poses.</summary>
public sealed class FigurePlannerTests
{
    /// <summary>
    /// The offset is added to the vertices themselves, since the part is given no transform of its
    /// own. Normals stay as they are because moving a mesh does not turn it. The colour is nullable
    /// so that leaving it out means white and not the all-zero default of Vector4.
    /// </summary>
    static ModelPart Part(string name, Geometry g, Vector3 at = default, Vector4? color = null) => new()
    {
        Name = name,
        Positions = g.Positions.Select(p => p + at).ToArray(),
        Normals = g.Normals,
        Indices = g.Triangles,
        BaseColor = color ?? Vector4.One,
    };

    /// <summary>
    /// The model name, id and last text are fixed, so two calls differ only in their parts. On
    /// failure the refusal is the assertion message; after a true result the plan is expected to be
    /// non-null.
    /// </summary>
    static FigurePlan Plan(params ModelPart[] parts)
    {
        Assert.True(FigurePlanner.TryPlan(new ModelInput { Name = "m", Parts = parts.ToList() }, "my_test", "test", out var plan, out var refusal), refusal?.ToString());
        return plan!;
    }

    /// <summary>
    /// The counterpart of Plan: it fails when the planner accepts the model, and otherwise returns
    /// the refusal for the test to inspect.
    /// </summary>
    static FigureRefusal Refuse(params ModelPart[] parts)
    {
        Assert.False(FigurePlanner.TryPlan(new ModelInput { Name = "m", Parts = parts.ToList() }, "my_test", "test", out _, out var refusal));
        return refusal!;
    }

    /// <summary>
    /// The smaller head is passed first, so the expected order can only come from sorting by size.
    /// Before fitting, the model spans about 1.2 in X and 1.8 in Y (from -0.5 to 1.3), so its
    /// height is the side that becomes FigureSize.
    /// </summary>
    [Fact]
    public void Mesh_nodes_are_the_pieces_largest_first_with_their_names_and_colours()
    {
        var plan = Plan(
            Part("head", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.4f))), new Vector3(0, 0.9f, 0), new Vector4(0, 1, 0, 1)),
            Part("body", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.5f))), default, new Vector4(1, 0, 0, 1)));
        Assert.Equal(["body", "head"], plan.Pieces.Select(p => p.Name));
        Assert.Equal(new Vector4(1, 0, 0, 1), plan.Pieces[0].Wool);
        Assert.Equal(new Vector4(0, 1, 0, 1), plan.Pieces[1].Wool);
        // Fitted: the largest side is the figure size, centred on the origin.
        var min = plan.Pieces.Select(p => p.Place - p.Size / 2).Aggregate(Vector3.Min);
        // Place is the centre of a piece's box, so half the size to either side gives its corners.
        var max = plan.Pieces.Select(p => p.Place + p.Size / 2).Aggregate(Vector3.Max);
        Assert.Equal(FigureLimits.FigureSize, MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z)), 3);
        Assert.True(((min + max) / 2).Length() < 1e-3f);
        // Fitting must keep the arrangement: the head started above the body and still is.
        Assert.True(plan.Pieces[1].Place.Y > plan.Pieces[0].Place.Y);
    }

    [Fact]
    public void A_single_mesh_is_cut_into_its_connected_parts_and_a_texture_seam_is_no_cut()
    {
        // The middle blob's vertices at its seam are duplicated (as exporters do for texture seams): still one part.
        var plan = Plan(Part("beads", Join(
            Ellipsoid(new Blob(new Vector3(-1.1f, 0, 0), new Vector3(0.45f))),
            Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.5f))),
            Ellipsoid(new Blob(new Vector3(1.1f, 0, 0), new Vector3(0.4f))))));
        Assert.Equal(3, plan.Pieces.Count);
        // The number follows the order of the parts in the mesh and the list follows size: radii
        // 0.45, 0.5 and 0.4 give second, first, third.
        Assert.Equal(["beads_2", "beads_1", "beads_3"], plan.Pieces.Select(p => p.Name));
        // Each ellipsoid has 11 * 17 = 187 vertices, 561 together. The duplicates at the seam are
        // counted too, so joining across a seam removes no vertex.
        Assert.Equal(3 * 11 * 17, plan.VertexCount);
    }

    [Fact]
    public void Tiny_parts_merge_into_their_nearest_neighbour_and_no_figure_has_more_than_twelve_pieces()
    {
        var body = Part("body", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f))));
        var far = Part("far", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.5f))), new Vector3(3, 0, 0));
        // The eye's centre is about 0.9 from that of far and about 2.4 from that of body, so it
        // has to join far although body is the larger piece.
        var eye = Part("eye", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.05f)), 4, 6), new Vector3(2.3f, 0.2f, -0.5f));
        var plan = Plan(body, far, eye);
        Assert.Equal(["body", "far"], plan.Pieces.Select(p => p.Name));
        Assert.Equal(body.Positions.Length, plan.Pieces[0].Positions.Length);
        // Merging adds up the vertices of both parts, so nothing of the eye is lost.
        Assert.Equal(far.Positions.Length + eye.Positions.Length, plan.Pieces[1].Positions.Length);

        // A grid of five columns and four rows, 1.2 apart, with radii from 0.3 to 0.49. Even the
        // two largest do not touch (0.98 < 1.2), and none is tiny like the eye, so this case tests
        // the limit on pieces.
        var twenty = Enumerable.Range(0, 20).Select(i => Part($"bead{i}", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.3f + 0.01f * i)), 6, 8), new Vector3(i % 5, i / 5, 0) * 1.2f)).ToArray();
        var capped = Plan(twenty);
        Assert.Equal(FigureLimits.MaxPieces, capped.Pieces.Count);
        Assert.Equal(twenty.Sum(p => p.Positions.Length), capped.VertexCount);
    }

    [Fact]
    public void Every_piece_gets_a_shell_vertex_for_vertex_outside_it_and_a_poking_pose_in_the_middle()
    {
        var plan = Plan(
            Part("body", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f)))),
            Part("ear", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.15f, 0.2f, 0.15f))), new Vector3(0.4f, 0.7f, 0)));
        foreach (var p in plan.Pieces)
        {
            // The loop below pairs the shell and the piece by index, which needs equal lengths.
            Assert.Equal(p.Positions.Length, p.ShellPositions.Length);
            for (int i = 0; i < p.Positions.Length; i++)
            {
                // The part of the offset that lies along the normal. A positive value means the
                // shell vertex is outside the surface, and the range also keeps it from lying too
                // close or too far out.
                float push = Vector3.Dot(p.ShellPositions[i] - p.Positions[i], p.Normals[i]);
                Assert.InRange(push, 0.02f, 0.18f);
            }
            Assert.Equal(Vector3.Zero, p.Poking.Position);
            // Radius times scale is the reach of the piece while it is felted; the small margin
            // allows for float rounding.
            Assert.InRange(FeltPoses.Radius(p.Positions) * p.Poking.Scale.X, FeltPoses.MinRadius - 1e-3f, FeltPoses.MaxRadius + 1e-3f);
        }
        // The body is felted at its own size or shrunk to the largest reach, the ear grown so it is large enough to jab.
        Assert.InRange(plan.Pieces[0].Poking.Scale.X, 0.1f, 1f);
        Assert.True(FeltPoses.Radius(plan.Pieces[0].Positions) * plan.Pieces[0].Poking.Scale.X <= FeltPoses.MaxRadius + 1e-3f);
        Assert.True(plan.Pieces[1].Poking.Scale.X > 1.2f);
    }

    [Fact]
    public void The_same_model_and_id_make_the_same_figure()
    {
        // A local function and not one shared part, so both plans start from separately built
        // arrays.
        ModelPart Make() => Part("body", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f))));
        var a = Plan(Make());
        var b = Plan(Make());
        Assert.Equal(a.Pieces[0].ShellPositions, b.Pieces[0].ShellPositions);
        Assert.Equal(a.Pieces[0].ShellColors, b.Pieces[0].ShellColors);
    }

    /// <summary>
    /// The text picks an arm of the switch in the test below. Its default arm builds the crumbs for
    /// "too many parts", so a new row needs an arm of its own or it will silently test those.
    /// </summary>
    public static TheoryData<string, RefusalReason> BadModels() => new()
    {
        { "no triangles", RefusalReason.NoMesh },
        { "index past the vertices", RefusalReason.Damaged },
        { "not a number", RefusalReason.Damaged },
        { "too thin", RefusalReason.TooThin },
        { "too many vertices", RefusalReason.TooManyVertices },
        { "too many parts", RefusalReason.TooManyParts },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void Models_that_cannot_be_felted_are_refused_with_the_reason(string what, RefusalReason reason)
    {
        var ball = Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.5f)));
        // Each arm breaks one rule. Valid indices end at Length - 1, so Length is the first one
        // out of range. The sheet is 0.01 high and 2 wide. The 300 crumbs have radius 0.1 and
        // stand 0.3 apart, so 0.1 of space keeps them from being joined into one part.
        ModelPart part = what switch
        {
            "no triangles" => new ModelPart { Name = "dots", Positions = ball.Positions },
            "index past the vertices" => new ModelPart { Name = "bad", Positions = ball.Positions, Indices = [0, 1, ball.Positions.Length] },
            "not a number" => new ModelPart { Name = "nan", Positions = [new(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] },
            "too thin" => Part("sheet", Ellipsoid(new Blob(Vector3.Zero, new Vector3(1f, 0.005f, 1f)))),
            "too many vertices" => Part("dense", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.5f)), 360, 360)),
            _ => Part("crumbs", Join(Enumerable.Range(0, 300).Select(i => Ellipsoid(new Blob(new Vector3(i % 20, i / 20, 0) * 0.3f, new Vector3(0.1f)), 3, 4)).ToArray())),
        };
        var refusal = Refuse(part);
        Assert.Equal(reason, refusal.Reason);
        // For a thin model the refusal also names the part at fault, here the only one.
        if (reason == RefusalReason.TooThin) Assert.Equal("sheet", refusal.Detail);
    }
}
