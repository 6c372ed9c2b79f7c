/*
 * Checks the flat shadows that ShadowCanvas draws under the meshes of a target object, and the
 * texture sweep of SurfaceFlowLight. The constructor builds a canvas template with one inactive
 * shadow image, clones it and gives the clone an empty target. Tests put unit cubes under that
 * target through Cube, trigger a recomputation, then compare Boxes with the active entries of
 * ShadowItems. UpdateByMenu recomputes at once, whereas MakeShadowsDirty and StartUpdateShadows
 * need host frames to take effect.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.Level;

[Collection("Diagnostic")]
public sealed class ShadowCanvasTests : EngineFixture
{
    private static readonly Color s_shade = new(0f, 0f, 0f, 0.5f);
    private readonly SceneObject _target;
    private readonly ShadowCanvas _shadows;

    public ShadowCanvasTests()
        : base(0.1)
    {
        _target = new SceneObject("cubes");
        var template = new SceneObject("ground", detached: true);
        template.AddComponent<RectTransform>();
        template.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // The shadow child carries the colour that the drawn images are later expected to have,
        // and stays inactive so that the pattern itself does not show.
        var shadow = new SceneObject("shadow", detached: true);
        shadow.AddComponent<RectTransform>();
        shadow.AddComponent<Image>().Color = s_shade;
        shadow.Transform.SetParent(template.Transform, false);
        shadow.SetActive(false);
        template.AddComponent<ShadowCanvas>();
        // A quarter turn about X lays the canvas on the ground, so an image's width runs along
        // world X and its height along world Z.
        template.Transform.LocalRotation = EngineMath.Euler(90f, 0f, 0f);

        _shadows = EngineObject.Instantiate(template).GetComponent<ShadowCanvas>()!;
        // The target is set on the clone, since that is the instance the tests drive.
        _shadows.target = _target;
    }

    /// <summary>
    /// Unit cubes at x = 0 and x = 1 share the face at 0.5 and merge into one box from -0.5 to 1.5,
    /// whose centre is 0.5. At x = 2 a gap of 1 remains, so two boxes are expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    public void UpdateShadows_TouchingCubesMergeIntoOneImage_AGapGivesTwo(float secondX, int images)
    {
        Cube(new Vector3(0f, 0.5f, 0f));
        Cube(new Vector3(secondX, 0.5f, 0f));

        _shadows.MakeShadowsDirty();
        Host.Step();

        Assert.Equal(images, _shadows.Boxes.Count);
        var shown = _shadows.ShadowItems.Where(i => i.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(images, shown.Length);
        Assert.All(shown, i => Assert.Equal(s_shade, i.Color));
        if (images == 1)
        {
            var image = shown[0];
            // The merged box is 2 by 1, padded by 0.021 and multiplied by 1400, giving 2829.4 by
            // 1429.4. The local scale of 1/1400 brings that back to world units.
            Assert.Equal(new Vector2(((2f * 1f) + 0.021f) * 1400f, (1f + 0.021f) * 1400f), image.RectTransform.SizeDelta);
            Assert.True(Vector3.Distance(new Vector3(0.5f, 0f, 0f), image.Transform.Position) < 1e-4f);
            Assert.Equal(new Vector3(1f / 1400f), image.Transform.LocalScale);
        }
    }

    /// <summary>
    /// Both ends of the range count: render queues 1500 and 2400 cast, while 1499 and 2401 do not.
    /// </summary>
    [Theory]
    [InlineData(3000, 0)]
    [InlineData(2401, 0)]
    [InlineData(2400, 1)]
    [InlineData(2000, 1)]
    [InlineData(1500, 1)]
    [InlineData(1499, 0)]
    public void FilterRender_OnlyQueuesInTheRangeCast(int queue, int boxes)
    {
        Cube(new Vector3(0f, 0.5f, 0f), queue);

        _shadows.UpdateByMenu();

        Assert.Equal(boxes, _shadows.Boxes.Count);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.003f, false)]
    public void UpdateShadows_BoxBottomAboveTheGround_DrawnFullOrHidden(float lift, bool drawn)
    {
        // A unit cube centred at 0.5 stands exactly on the ground, so lift is the height of its
        // underside.
        Cube(new Vector3(0f, 0.5f + lift, 0f));

        _shadows.UpdateByMenu();

        var shown = _shadows.ShadowItems.Where(i => i.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(drawn ? 1 : 0, shown.Length);
        if (drawn)
        {
            Assert.Equal(s_shade, shown[0].Color);
        }
    }

    /// <summary>
    /// With calcuHeight at 0.05 the fade runs over 0.04. A lift of 0.02 leaves the factor 0.5,
    /// which halves the shade's alpha from 0.5 to 0.25; a lift of 0.045 gives 1 - 1.125, below
    /// zero, so nothing is drawn.
    /// </summary>
    [Theory]
    [InlineData(0.02f, true)]
    [InlineData(0.045f, false)]
    public void UpdateShadows_FadeBand_FadesAndShrinks_NoFactorLeftHides(float lift, bool drawn)
    {
        _shadows.calcuHeight = 0.05f;
        Cube(new Vector3(0f, 0.5f + lift, 0f));

        _shadows.UpdateByMenu();

        var shown = _shadows.ShadowItems.Where(i => i.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(drawn ? 1 : 0, shown.Length);
        if (drawn)
        {
            // k = 1 - 0.02 / 0.04 = 0.5.
            Assert.Equal(0.25f, shown[0].Color.A, 4);
            Assert.Equal(4f / 1400f, shown[0].Transform.LocalScale.X, 6);
            Assert.Equal((1f + 0.021f) * 1400f * 0.5f, shown[0].RectTransform.SizeDelta.X, 2);
        }
    }

    [Fact]
    public void StartUpdateShadows_RecomputesEveryFrameForTheDurationOnly()
    {
        var cube = Cube(new Vector3(0f, 0.5f, 0f));
        _shadows.StartUpdateShadows(0.5f, 0f);

        Host.Step();
        cube.Transform.Position = new Vector3(3f, 0.5f, 0f);
        Host.Step();
        Assert.Equal(3f, _shadows.Boxes[0].Center.X, 4);

        // Together with the two earlier steps this makes 0.8 s, past the 0.5 s duration, so the
        // next move must leave the box at x = 3.
        Host.RunFrames(6);
        cube.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        Host.RunFrames(3);
        Assert.Equal(3f, _shadows.Boxes[0].Center.X, 4);
    }

    [Fact]
    public void SurfaceFlowLight_SweepsDownToMinusIntervalThenJumpsToPlusInterval()
    {
        var image = new SceneObject("shine").AddComponent<Image>();
        var shared = new Material(new Shader("UI/FlowLight", []));
        image.Material = shared;
        var flow = image.SceneObject.AddComponent<SurfaceFlowLight>();

        Host.RunFrames(5);
        Assert.Equal(-0.5f, flow.OffsetX, 4);
        Host.Step();
        Assert.Equal(0.5f, flow.OffsetX, 4);
        // The component animates a material of its own, so other users of the shared one keep a
        // zero offset.
        Assert.NotSame(shared, image.Material);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_LiuGuangTex"));
        Assert.Equal(new Vector2(0.5f, 0f), image.Material!.GetTextureOffset("_LiuGuangTex"));
    }

    private MeshRenderer Cube(Vector3 centre, int queue = 2000)
    {
        var cube = new SceneObject("cube");
        cube.Transform.SetParent(_target.Transform, false);
        cube.Transform.Position = centre;
        cube.AddComponent<MeshFilter>().SharedMesh = UnitCube();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(new Shader("Standard", [])) { RenderQueue = queue };
        return renderer;
    }

    private static Mesh UnitCube()
    {
        var mesh = new Mesh();
        var corners = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on X, Y and Z; i = 5 (binary 101) gives
            // (0.5, -0.5, 0.5).
            corners.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        }

        mesh.Vertices = corners;
        // Two triangles for each of the six faces, in the order Z-, Z+, Y-, Y+, X-, X+.
        mesh.Triangles = [0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 0, 4, 1, 1, 4, 5, 2, 3, 6, 3, 7, 6, 0, 2, 4, 2, 6, 4, 1, 5, 3, 3, 5, 7];
        return mesh;
    }
}
