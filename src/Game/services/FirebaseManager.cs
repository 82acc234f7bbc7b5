namespace Tallyburst;

/// <summary>The analytics-service front. Start-up calls its Init, which does nothing: no analytics service is reached.</summary>
public sealed class FirebaseManager : MonoSingleton<FirebaseManager>
{
    public override void Init() { }
}
