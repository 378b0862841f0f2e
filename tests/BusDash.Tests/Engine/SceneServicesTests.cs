using BusDash.Platform;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class SceneServicesTests : IDisposable
{
    private readonly EngineFixture f = new();

    private interface IScoreBoard
    {
        int Score { get; }
    }

    private sealed class ScoreBoard(int score) : IScoreBoard
    {
        public int Score { get; } = score;
    }

    /// <summary>Asks its scene for the score board on every step of its life.</summary>
    private sealed class Reader : Component
    {
        public List<string> Seen { get; } = [];

        private void Look(string step) => Seen.Add(step + " " + (Services.TryGet(out IScoreBoard? board) ? board.Score.ToString() : "none"));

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
        Assert.False(reader.Services.TryGet(out ScoreBoard? _), "found by a type it was not registered under");
        Assert.Contains("IScoreBoard", Assert.Throws<InvalidOperationException>(() => f.Scene.Services.Register<IScoreBoard>(new ScoreBoard(4))).Message);
        Assert.Contains("ScoreBoard", Assert.Throws<InvalidOperationException>(() => reader.Services.Get<ScoreBoard>()).Message);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 10_000; i++)
        {
            if (reader.Services.TryGet(out IScoreBoard? b) && !reader.Services.TryGet(out ScoreBoard? _))
                found += b.Score - 2;
            found += reader.Services.Get<IScoreBoard>().Score - 3;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_000, found);

        Assert.True(f.Scene.Services.Remove<IScoreBoard>());
        Assert.False(reader.Services.TryGet(out IScoreBoard? _));
    }

    [Fact]
    public void The_services_of_an_unloaded_scene_are_gone_after_a_scene_load_and_its_objects_reach_them_until_then()
    {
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
        Scene race = f.Engine.Scenes.ActiveScene;
        f.Engine.Scenes.LoadScene(2);
        f.Frames(2);
        f.Engine.Scenes.LoadScene(1);
        f.Frames(2);

        Assert.Equal(0, race.Services.Count);
        Assert.False(race.Services.TryGet(out IScoreBoard? _));
        Assert.Equal(["awake 1", "start 1", "destroy 1"], readers[0].Seen);
        Assert.Equal(["awake none", "start none", "destroy none"], readers[1].Seen);
        Assert.Equal(["awake 2", "start 2"], readers[2].Seen);
        Assert.Equal(0, f.Engine.Scenes.KeptScene.Services.Count);
    }

    public void Dispose() => f.Dispose();
}
