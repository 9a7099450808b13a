namespace Kunaido.Game.Enemies;

/// <summary>Makes an enemy vanish every few seconds and reappear at the next of its places, in turn.</summary>
public sealed class Transporter : Component
{
    /// <summary>The level being played in this component's world.</summary>
    private LevelContext Here => new(World);

    public float delay = 4f;
    public Enemy? target;
    public Transform[] positions = Array.Empty<Transform>();
    public int currentPosId;
    public float t;
    public bool tele;

    protected override void Start() => t = Time.time;

    protected override void Update()
    {
        if (Here.Finished || target == null || target.died || positions.Length == 0) return;
        float now = Time.time;
        if (now - t < delay) return;
        if (!tele)
        {
            tele = true;
            currentPosId = (currentPosId + 1) % positions.Length;
            target.SmokeIn();
        }
        if (now - t >= delay + Here.Config.actionStepTime)
        {
            var place = positions[currentPosId];
            if (place != null) target.transform.position = place.position;
            target.SmokeOut();
            t = now;
            tele = false;
        }
    }
}
