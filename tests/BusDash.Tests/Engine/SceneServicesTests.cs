/*
 * Covers the services a scene holds for its components, and checks that engines in one process
 * share nothing through them or through static fields. Components such as Reader look services up
 * through their own Services property, which leads to the registrations of their scene. The tests
 * follow a registration through lookup, removal and scene unloading, then run two engines side by
 * side, and finally search types by reflection for static fields that could carry state between
 * engines.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using BusDash.Engine.Core;
using BusDash.Engine.Net;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class SceneServicesTests : IDisposable
{
    private readonly EngineFixture f = new();

    private interface IScoreBoard
    {
        int Score { get; }
    }

    /// <summary>
    /// Registered under its interface in the tests, so a lookup by this class must fail even though
    /// the object is there. The score tells one registration from another.
    /// </summary>
    private sealed class ScoreBoard(int score) : IScoreBoard
    {
        public int Score { get; } = score;
    }

    /// <summary>Asks its scene for the score board on every step of its life.</summary>
    private sealed class Reader : Component
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Uses TryGet, so a scene without a score board records "none" where Get would throw.
        /// </summary>
        private void Look(string step) => Seen.Add(step + " " + (Services.TryGet(out IScoreBoard? board) ? board.Score.ToString(CultureInfo.InvariantCulture) : "none"));

        protected override void Awake() => Look("awake");

        protected override void Start() => Look("start");

        protected override void OnDestroy() => Look("destroy");
    }

    [Fact]
    public void A_component_finds_what_its_scene_registered_under_that_type_and_a_lookup_allocates_nothing()
    {
        var board = new ScoreBoard(3);
        f.Scene.Services.Register<IScoreBoard>(board);
        Reader reader = f.Scene.CreateObject("reader").AddComponent<Reader>();

        Assert.Same(board, reader.Services.Get<IScoreBoard>());
        // The lookup goes by the type named at registration, not by the type of the object.
        Assert.False(reader.Services.TryGet(out ScoreBoard? _), "found by a type it was not registered under");
        // A second registration under the same type throws and names that type; it does not
        // replace the first.
        Assert.Contains("IScoreBoard", Assert.Throws<InvalidOperationException>(() => f.Scene.Services.Register<IScoreBoard>(new ScoreBoard(4))).Message, StringComparison.Ordinal);
        Assert.Contains("ScoreBoard", Assert.Throws<InvalidOperationException>(() => reader.Services.Get<ScoreBoard>()).Message, StringComparison.Ordinal);

        // A collection started by another test's thread can make this thread's count jump by an unused
        // allocation quantum (up to 8 KB) though nothing was allocated here: a span a collection ran through is measured again.
        long allocated;
        int found, collections;
        do
        {
            collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Reset on each attempt, because a repeated measurement must count from zero.
            found = 0;
            for (int i = 0; i < 10_000; i++)
            {
                // With a score of 3 this adds 1 and the Get below adds 0, so 10,000 rounds give
                // 10,000. A lookup that missed, or found the wrong board, would change the sum.
                if (reader.Services.TryGet(out IScoreBoard? b) && !reader.Services.TryGet(out ScoreBoard? _))
                    found += b.Score - 2;
                found += reader.Services.Get<IScoreBoard>().Score - 3;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        while (GC.CollectionCount(0) != collections);
        Assert.Equal(0, allocated);
        Assert.Equal(10_000, found);

        Assert.True(f.Scene.Services.Remove<IScoreBoard>());
        Assert.False(reader.Services.TryGet(out IScoreBoard? _));
    }

    [Fact]
    public void The_services_of_an_unloaded_scene_are_gone_after_a_scene_load_and_its_objects_reach_them_until_then()
    {
        // Numbers the boards by load of the Race scene, so the records show that the second load
        // got board 2 and not the one left from the first.
        int built = 0;
        var readers = new List<Reader>();
        f.Engine.Scenes.Register(1, "Race", scene =>
        {
            scene.Services.Register<IScoreBoard>(new ScoreBoard(++built));
            readers.Add(scene.CreateObject("reader").AddComponent<Reader>());
        });
        f.Engine.Scenes.Register(2, "Menu", scene => readers.Add(scene.CreateObject("reader").AddComponent<Reader>()));

        f.Engine.Scenes.LoadScene(1);
        f.Frames(2);
        // Kept so that the scene's services can still be examined after it has been unloaded.
        Scene race = f.Engine.Scenes.ActiveScene;
        f.Engine.Scenes.LoadScene(2);
        f.Frames(2);
        f.Engine.Scenes.LoadScene(1);
        f.Frames(2);

        Assert.Equal(0, race.Services.Count);
        Assert.False(race.Services.TryGet(out IScoreBoard? _));
        // "destroy 1" shows that the services outlive the objects: OnDestroy could still find the
        // board, though the scene's count is zero afterwards.
        Assert.Equal(["awake 1", "start 1", "destroy 1"], readers[0].Seen);
        Assert.Equal(["awake none", "start none", "destroy none"], readers[1].Seen);
        // The second Race scene is still loaded, so its reader has no destroy step yet.
        Assert.Equal(["awake 2", "start 2"], readers[2].Seen);
        Assert.Equal(0, f.Engine.Scenes.KeptScene.Services.Count);
    }

    /// <summary>
    /// Stands in for the real painter and keeps the ids of the static chunks it is given. Other
    /// drawing calls are ignored.
    /// </summary>
    private sealed class RecordingWorld : IWorldPainter
    {
        public List<long> Chunks { get; } = [];

        public void BeginWorld(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, Sky? sky) { }

        public void DrawMesh(MeshShape shape, Matrix4x4 world, Color color, bool emissive) { }

        public void DrawStatic(StaticChunk chunk) => Chunks.Add(chunk.Id);

        public void EndWorld() { }
    }

    /// <summary>A camera looking along +z at a still box, and a canvas with one element.</summary>
    private static void Furnish(Scene scene, string element)
    {
        scene.CreateObject("Camera").AddComponent<Camera>();
        GameObject box = scene.CreateObject("Box");
        box.Transform.LocalPosition = new Vector3(0, 0, 20);
        // Static meshes reach the painter through DrawStatic as chunks, which is what
        // RecordingWorld records.
        box.AddComponent<MeshRenderer>().IsStatic = true;
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        scene.CreateObject(element, canvas.Transform).AddComponent<UiRect>().Size = new Vector2(100, 50);
    }

    [Fact]
    public void Two_engines_side_by_side_share_no_services_no_world_chunks_and_no_canvases()
    {
        using var other = new EngineFixture();
        f.Scene.Services.Register<IScoreBoard>(new ScoreBoard(1));
        other.Scene.Services.Register<IScoreBoard>(new ScoreBoard(2));
        Furnish(f.Scene, "Mine");
        Furnish(other.Scene, "Theirs");
        f.Frames(1);
        other.Frames(1);

        var mine = new RecordingWorld();
        var theirs = new RecordingWorld();
        WorldRenderer.Draw(f.Engine, mine);
        WorldRenderer.Draw(other.Engine, theirs);
        // Changes the static content of the second engine between two draws, while the first
        // engine's stays as it was.
        other.Scene.CreateObject("Box2").AddComponent<MeshRenderer>().IsStatic = true;
        WorldRenderer.Draw(other.Engine, theirs);
        WorldRenderer.Draw(f.Engine, mine);

        Assert.Equal(1, f.Scene.Services.Get<IScoreBoard>().Score);
        Assert.Equal(2, other.Scene.Services.Get<IScoreBoard>().Score);
        // The lists gather over both draws. The unchanged engine hands over chunk 1 twice. The
        // other one draws chunk 1, then chunk 2 after its box was added. Both begin at 1, and the
        // change in one does not touch the other, so neither the ids nor the chunks are shared.
        Assert.Equal([1, 1], mine.Chunks);
        Assert.Equal([1, 2], theirs.Chunks);
        Assert.NotNull(UiTree.RectOf(f.Engine.Find("Mine")!, f.Engine.Ui.WindowSize));
        var walked = new List<string>();
        UiTree.Walk(other.Engine, other.Engine.Ui.WindowSize, (go, _, _) => walked.Add(go.Name));
        // The walk over the second engine meets its own element and not "Mine".
        Assert.Equal(["Theirs"], walked);
        Assert.NotSame(f.Engine.WorldRendererCache, other.Engine.WorldRendererCache);
        Assert.NotSame(f.Engine.UiTreeCanvases, other.Engine.UiTreeCanvases);
    }

    /// <summary>Static fields of the engine that may change, allowed because they only learn what a type's code is, once, the same for every engine.</summary>
    private static readonly string[] TypeCaches = ["ComponentHooks.known", "MethodLookup.cache", "MethodLookup.messages"];

    /// <summary>Types whose values do not change once made, so a read-only static of one is a constant.</summary>
    private static readonly Type[] FixedTypes = [typeof(string), typeof(Picture), typeof(DownloadResult), typeof(System.Xml.XmlReaderSettings)];

    /// <summary>
    /// Goes through the types in GameEngine's namespace and lists the static fields that could
    /// differ over time. A new static cache makes this fail until it becomes instance state or, if
    /// it depends on code alone, is added to TypeCaches.
    /// </summary>
    [Fact]
    public void The_engine_keeps_no_static_state()
    {
        var found = new List<string>();
        // Compiler-generated types are skipped because cached lambdas live in their static fields.
        foreach (Type type in typeof(GameEngine).Assembly.GetTypes().Where(t => t.Namespace == typeof(GameEngine).Namespace && !t.IsDefined(typeof(CompilerGeneratedAttribute))))
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string name = type.Name + "." + field.Name;
                // Constants are literals and cannot change.
                if (field.IsLiteral || TypeCaches.Contains(name))
                    continue;
                // A read-only static int, array or string passes. A static int that can be
                // assigned is reported, and so is a read-only Dictionary, because its contents can
                // change.
                bool fixedValue = field.IsInitOnly && (field.FieldType.IsValueType || field.FieldType.IsArray || FixedTypes.Contains(field.FieldType));
                if (!fixedValue)
                    found.Add($"{name} ({field.FieldType.Name})");
            }
        }
        Assert.Empty(found);
    }

    public void Dispose() => f.Dispose();
}
