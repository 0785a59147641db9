using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Tests.Race;

/// <summary>A headless host with the game's content, a pool manager and a camera, for road and car tests.</summary>
internal sealed class RaceFixture : IDisposable
{
    public RaceFixture(Engine.Hosting.HeadlessOptions? options = null)
    {
        PoolObject.OnDeactivateAllPoolObjects.Clear();
        Host = new GameTestHost(options);
        GameContent.Load();
        Pools = new SceneObject("PoolManager").AddComponent<PoolManager>();
    }

    public GameTestHost Host { get; }
    public PoolManager Pools { get; }
    public LogCapture Log => Host.Host.Log;

    public static LevelEnvironmentSO Meadow => GameContent.Library.Get<LevelEnvironmentSO>(RoadContent.EnvironmentAssetId("Meadow"));

    public static CarSO Model(string key = "hatch") => RoadContent.CarsSettings.Get(key)!;

    /// <summary>A road from the environment's values, changed before it is planned and built.</summary>
    public LevelEnvironment Road(Action<LevelEnvironment>? change = null, LevelEnvironmentSO? settings = null)
    {
        var road = new SceneObject("Road").AddComponent<LevelEnvironment>();
        road.Apply(settings ?? Meadow);
        change?.Invoke(road);
        road.Init(null);
        return road;
    }

    /// <summary>Steps until the condition holds; false after the given seconds of game time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.Host.RunUntil(condition, maxFrames: (int)(seconds * 60f), frameTime: 1f / 60f);

    public void Run(float seconds) => Host.Host.RunFor(seconds, 1f / 60f);

    public void Dispose() => Host.Dispose();

    /// <summary>A straight segment template of the given length with one stop point.</summary>
    public static RoadSegmentSO Straight(string name, float length, float? stopAt, RoadStopPointTypes type = RoadStopPointTypes.StartPitOrFinish)
    {
        var so = new RoadSegmentSO { Name = name, Points = { Vector3.Zero, new Vector3(0, 0, length * 0.5f), new Vector3(0, 0, length) } };
        if (stopAt is { } at) so.StopPoints.Add(new RoadStopPoint { DistanceOffsetFromStart = at, Type = type });
        return so;
    }
}
