namespace Tallyburst;

/// <summary>One analytics parameter: a key and a text, 64-bit integer or double value.</summary>
public sealed class FirebaseParameterWrapper
{
    public readonly record struct AnalyticsParameter(string Key, object Value);

    private readonly AnalyticsParameter? mParameter;

    public FirebaseParameterWrapper() { }
    public FirebaseParameterWrapper(string key, string value) => mParameter = new(key, value ?? "");
    public FirebaseParameterWrapper(string key, long value) => mParameter = new(key, value);
    public FirebaseParameterWrapper(string key, double value) => mParameter = new(key, value);
    // Single precision goes out as the double of that value.
    public FirebaseParameterWrapper(string key, float value) => mParameter = new(key, (double)value);

    public AnalyticsParameter? Parameter => mParameter;

    public override string ToString() => mParameter is { } p ? p.Key + "=" + p.Value : "(none)";
}
