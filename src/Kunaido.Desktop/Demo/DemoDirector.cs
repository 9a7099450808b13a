/*
 * Drives the demo scene once per frame. Update handles the keys and the first touch, which may
 * move the kunai, and only then places the sparks, rope, aim line and vision cone, so they show
 * the kunai's position of the same frame. DemoScene fills in the public references; a missing
 * scene object skips the step that needs it. The cone's arrays are allocated once and rewritten
 * each frame.
 */
using System.Numerics;
using Kunaido.Engine.Audio;
using Kunaido.Engine.Core;
using Kunaido.Engine.Input;
using Kunaido.Engine.Rendering;

namespace Kunaido.Desktop.Demo;

/// <summary>Moves the demo: the kunai follows a drag, the rope bends to it, the guard's cone sweeps.</summary>
public sealed class DemoDirector : Component
{
    private const int ConeRays = 24;
    private const float ConeRange = 4.5f;
    private const float ConeHalfAngle = 28f;
    /// <summary>
    /// The same point at which DemoScene first places the kunai and sparks; keep them equal or R
    /// will reset to somewhere else.
    /// </summary>
    private static readonly Vector2 KunaiHome = new(2.2f, 4.2f);
    private static readonly Vector2 HandOffset = new(0.12f, 0.55f);

    public DesktopApp? app;
    public Transform? ninja;
    public Transform? kunai;
    public Transform? sparks;
    public LineRenderer? rope;
    public LineRenderer? aim;
    public Mesh? cone;
    public AudioSource? effects;
    public AudioClip? click;
    public AudioClip? hit;

    /// <summary>
    /// One tip plus 25 rim points, since 24 slices have 25 edges: 26 vertices in all.
    /// </summary>
    private readonly Vector3[] conePoints = new Vector3[ConeRays + 2];
    private readonly Color[] coneColors = new Color[ConeRays + 2];
    private readonly int[] coneTriangles = new int[ConeRays * 3];
    private float sweep;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape)) app?.RequestQuit();
        if (input.GetKeyDown(Key.Space))
        {
            World.GetService<ScreenRumble>()?.Pulse(250);
            effects?.PlayOneShot(click);
        }
        if (input.GetKeyDown(Key.R))
        {
            sweep = 0;
            if (kunai != null) kunai.position = new Vector3(KunaiHome, 0);
        }
        var cam = Camera.main;
        if (input.touchCount > 0 && cam != null && kunai != null)
        {
            var t = input.GetTouch(0);
            // Sounds once per touch, while the kunai follows the finger for as long as it is down.
            if (t.phase == TouchPhase.Began) effects?.PlayOneShot(hit);
            var w = cam.ScreenToWorldPoint(new Vector3(t.position, 0));
            kunai.position = new Vector3(w.X, w.Y, 0);
        }
        if (kunai != null && sparks != null) sparks.position = kunai.position;
        UpdateRope();
        sweep += Time.deltaTime;
        // The facing swings 35 degrees either side of straight up, from 55 to 125, and one full
        // swing takes 2π / 0.8, about 7.9 seconds.
        UpdateCone(MathF.Sin(sweep * 0.8f) * 35f + 90f);
    }

    private void UpdateRope()
    {
        if (rope == null || ninja == null || kunai == null) return;
        // The rope leaves from the ninja's hand, not its feet.
        var a = new Vector2(ninja.position.X, ninja.position.Y) + HandOffset;
        var b = new Vector2(kunai.position.X, kunai.position.Y);
        // The middle hangs 1.2 units below the straight line from hand to kunai, which gives the
        // rope its sag.
        var mid = (a + b) * 0.5f + new Vector2(0, -1.2f);
        rope.SetPositions(new[] { new Vector3(a, 0), new Vector3(Vector2.Lerp(a, mid, 0.6f), 0), new Vector3(mid, 0), new Vector3(Vector2.Lerp(mid, b, 0.5f), 0), new Vector3(b, 0) });
        // The aim carries on 2.5 units past the kunai in the rope's direction. The added 0.001
        // keeps the vector from being zero when the kunai sits exactly on the hand, where
        // Normalize would give NaN.
        aim?.SetPositions(new[] { new Vector3(b, 0), new Vector3(b + Vector2.Normalize(b - a + new Vector2(0.001f, 0)) * 2.5f, 0) });
    }

    private void UpdateCone(float facingDegrees)
    {
        if (cone == null) return;
        conePoints[0] = Vector3.Zero;
        coneColors[0] = new Color(1f, 0.9f, 0.3f, 0.55f);
        for (int i = 0; i <= ConeRays; i++)
        {
            // Runs from facing - 28 at i = 0 to facing + 28 at i = 24, in steps of about 2.3
            // degrees.
            float deg = facingDegrees - ConeHalfAngle + 2 * ConeHalfAngle * i / ConeRays;
            float rad = deg * MathF.PI / 180f;
            conePoints[i + 1] = new Vector3(MathF.Cos(rad) * ConeRange, MathF.Sin(rad) * ConeRange, 0);
            coneColors[i + 1] = new Color(1f, 0.9f, 0.3f, 0.05f);
        }
        // A fan around vertex 0; the last slice, i = 23, uses rim vertices 24 and 25, the end of
        // the array.
        for (int i = 0; i < ConeRays; i++)
        {
            coneTriangles[i * 3] = 0;
            coneTriangles[i * 3 + 1] = i + 1;
            coneTriangles[i * 3 + 2] = i + 2;
        }
        cone.SetVertices(conePoints);
        cone.SetColors(coneColors);
        cone.SetTriangles(coneTriangles);
    }
}
