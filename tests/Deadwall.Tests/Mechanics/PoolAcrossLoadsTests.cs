/*
 * Checks that pooled copies, which survive a scene change together with their pooler, are inactive
 * once the next scene is up, even one handed out after the change was requested. The order of
 * calls is the point of the test: spawn, despawn all, request the menu, spawn again, then step a
 * frame. Walker counts its updates, so a copy still running in the menu would be noticed.
 */
using System.Numerics;
using Deadwall.Platform;
using PoolType = Deadwall.ObjectPooler.PoolType;

namespace Deadwall.Tests.Mechanics;

public class PoolAcrossLoadsTests
{
    sealed class Walker : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    public PoolAcrossLoadsTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    [Fact]
    public void A_copy_handed_out_while_a_load_is_pending_does_not_live_on_in_the_next_scene()
    {
        var walker = new Prefab("walker", () =>
        {
            var go = new GameObject("walker");
            go.AddComponent<Walker>();
            return go;
        });
        SceneManager.Register("PoolLevelA", _ =>
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.RegisterPool(PoolType.Zombie, walker, 3);
        });
        SceneManager.Register("PoolMenu", _ => new GameObject("menu"));
        SceneManager.LoadSceneImmediate("PoolLevelA");
        Engine.Step(1f / 60);

        var early = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f);
        // Leaving: the level flow despawns everything, then asks for the menu; the spawner
        // still hands out one more zombie before the frame ends.
        ObjectPooler.DespawnAll();
        // LoadScene only asks for the change, which happens during the next Engine.Step. The Spawn
        // below therefore still succeeds, and DespawnAll has already run and cannot catch that
        // copy.
        SceneManager.LoadScene("PoolMenu");
        var late = ObjectPooler.Spawn(PoolType.Zombie, new Vector2(3, 11), 0f);
        Engine.Step(1f / 60);

        Assert.Equal("PoolMenu", SceneManager.ActiveScene!.name);
        Assert.False(early.activeSelf);
        Assert.False(late.activeSelf);
        // Taken after the change, because the copy may have updated before it; only a further
        // update would be an error.
        int before = late.GetComponent<Walker>()!.updates;
        Engine.Step(1f / 60);
        Assert.Equal(before, late.GetComponent<Walker>()!.updates);
        // The rings are intact for the next level.
        Assert.True(ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f).activeSelf);
    }
}
