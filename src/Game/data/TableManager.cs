using Tallyburst.Engine;
using R3;

namespace Tallyburst;

/// <summary>The data tables. Placeholder until the table reader lands: it reports the file loaded on a later frame.</summary>
public sealed class TableManager : Singleton<TableManager>
{
    private TableManager() { }

    public bool IsLoaded { get; private set; }

    public void LoadTableFromBundle(string path, Action tableLoaded, Action<string>? failed = null)
    {
        Observable.NextFrame().Subscribe(_ =>
        {
            IsLoaded = true;
            tableLoaded();
        });
    }
}
