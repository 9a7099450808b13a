namespace Kunaido.Game.Presentation;

/// <summary>What the shared entrance reads and writes of the element that plays it, looked up at each step as it runs.</summary>
internal interface IAppearing
{
    Transform transform { get; }
    Time Time { get; }
    AppearAnim[] Anims { get; }
    Vector3 RestingPos { get; }
    float Duration { get; }
    bool Fades { get; }
    ActionList OnStart { get; }
    ActionList OnFinish { get; }
    void SetAlpha(float a);
}
