namespace Kunaido.Game.Enemies;

/// <summary>
/// A one-shot effect taken from the world's shared object pool: it plays where it is asked and goes back
/// to the pool once all of its particles are gone.
/// </summary>
internal sealed class PooledEffect : Component
{
    private ParticleSystem[] systems = Array.Empty<ParticleSystem>();
    private bool started;

    public static GameObject Play(World world, ITemplate template, Vector3 position)
    {
        var pool = world.GetService<ObjectPool>();
        if (pool == null)
        {
            pool = new ObjectPool(world);
            world.SetService(pool);
        }
        var go = pool.Take(template);
        go.transform.position = position;
        var effect = go.GetComponent<PooledEffect>() ?? go.AddComponent<PooledEffect>();
        effect.systems = go.GetComponentsInChildren<ParticleSystem>();
        foreach (var ps in effect.systems) ps.Play();
        effect.started = true;
        return go;
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        foreach (var ps in systems)
            if (ps.IsAlive && ps.IsRunning) return;
        started = false;
        World.GetService<ObjectPool>()?.Give(gameObject);
    }
}
