namespace Tallyburst;

/// <summary>The social-service front. Start-up calls its Init, which does nothing: no social service is reached.</summary>
public sealed class FacebookManager : MonoSingleton<FacebookManager>
{
    public override void Init() { }
}
