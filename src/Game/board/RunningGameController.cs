using System.Runtime.CompilerServices;

namespace Tallyburst;

internal static class RunningGameController
{
    // Before any code of the game runs, like the save records' JSON, so the data layer always finds the controller.
    [ModuleInitializer]
    internal static void Register() => RunningGame.Controller = static () => GameManager.Instance;
}
