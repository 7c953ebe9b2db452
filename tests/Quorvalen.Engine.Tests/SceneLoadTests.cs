/*
 * Checks when a requested scene load takes effect, what it destroys and what lives on. Probes on
 * the objects write their lifecycle calls, tagged with the frame, to one log, so the tests can
 * compare both order and timing. Loads are only requested by the tests; the change itself comes
 * while the host steps a frame.
 */
using System.Collections;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public class SceneLoadTests
{
    [Fact]
    public void ALoad_TakesEffectAtTheEndOfTheFrame_ReplacingTheSceneButKeepingSurvivors()
    {
        var log = new EventLog();
        LifecycleProbe loader = null!, bystander = null!, survivor = null!;
        var survivorTicks = 0;
        var next = new DelegateScene("Next", (rt, _) => new GameObject(rt, "fresh").AddComponent(new LifecycleProbe { Log = log }));
        var host = TestGame.Open((rt, _) =>
        {
            loader = new GameObject(rt, "loader").AddComponent(new LifecycleProbe { Log = log });
            bystander = new GameObject(rt, "bystander").AddComponent(new LifecycleProbe { Log = log });
            var keep = new GameObject(rt, "keeper");
            new GameObject("keeperChild", keep);
            survivor = keep.AddComponent(new LifecycleProbe { Log = log });
            // Called on the root alone; the child and the sequence started on the survivor below
            // must live on with it.
            keep.SurviveSceneChanges();
        }, next);
        var rt = host.Runtime;
        survivor.StartSequence(Tick());
        host.Step(3);
        // Drops the start entries of frame 1, so that the log holds only what the load causes.
        log.Clear();
        var bystanderUpdates = bystander.Updates;

        loader.OnUpdate = p =>
        {
            // The probe counts an update before it calls this, so after three steps the next call
            // sees 4 and requests the load during frame 4.
            if (p.Updates == 4)
                p.Runtime.Scenes.Load("Next");
        };
        host.Step();

        Assert.Equal(bystanderUpdates + 1, bystander.Updates); // the old scene finished its frame
        Assert.Equal("Next", rt.Scenes.Active.Name);
        Assert.Equal(["loader.OnDestroy@4", "bystander.OnDestroy@4"], log.Entries);
        Assert.True(loader.GameObject.IsDestroyed);
        Assert.Null(rt.Scenes.Active.FindByName("loader"));
        Assert.Equal(0f, rt.Time.TimeSinceSceneLoad);

        var ticksAtLoad = survivorTicks;
        host.Step(2);
        // The new scene is built at the end of frame 4, so its component starts in frame 5. The
        // second step adds nothing.
        Assert.Equal(["loader.OnDestroy@4", "bystander.OnDestroy@4", "fresh.Start@5"], log.Entries);
        Assert.False(survivor.GameObject.IsDestroyed);
        Assert.True(survivor.GameObject.ActiveInHierarchy);
        Assert.Equal("keeperChild", survivor.GameObject.GetChild(0).Name);
        Assert.Equal(ticksAtLoad + 2, survivorTicks);
        Assert.Equal(0, survivor.Destroys);

        IEnumerator Tick()
        {
            while (true)
            {
                survivorTicks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void LoadingTheSameSceneAgain_BuildsFreshObjects()
    {
        var builds = new List<GameObject>();
        var host = TestGame.Open((rt, _) => builds.Add(new GameObject(rt, "only")));

        // Requested between frames, so the old object stays until the step below has run.
        host.Runtime.Scenes.Load(TestGame.SceneName);
        host.Step();

        Assert.Equal(2, builds.Count);
        Assert.True(builds[0].IsDestroyed);
        Assert.Same(builds[1], host.Runtime.Scenes.Active.FindByName("only"));
        Assert.Single(host.Runtime.Scenes.Active.Roots);
    }
}
