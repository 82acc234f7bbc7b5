/*
 * Saves the current format and UI cultures before replacing both, and restores them in Dispose, so
 * create and dispose it on the same thread, normally with a using block around the
 * culture-dependent code.
 */
using System.Globalization;

namespace Tallyburst.Tests.Framework;

/// <summary>The test thread runs under another culture (formats and language) until disposed.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo m_Culture, m_UiCulture;

    public CultureScope(string name)
    {
        m_Culture = CultureInfo.CurrentCulture;
        m_UiCulture = CultureInfo.CurrentUICulture;
        Culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = Culture;
        CultureInfo.CurrentUICulture = Culture;
    }

    public CultureInfo Culture { get; }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        CultureInfo.CurrentUICulture = m_UiCulture;
    }
}
