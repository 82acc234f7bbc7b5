namespace Tallyburst;

/// <summary>The social-service front. Start-up calls its Init; the behaviour comes with the services.</summary>
public sealed class FacebookManager : MonoSingleton<FacebookManager>
{
    public override void Init() { }
}
