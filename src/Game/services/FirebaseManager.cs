namespace Tallyburst;

/// <summary>The analytics-service front. Start-up calls its Init; the behaviour comes with the services.</summary>
public sealed class FirebaseManager : MonoSingleton<FirebaseManager>
{
    public override void Init() { }
}
