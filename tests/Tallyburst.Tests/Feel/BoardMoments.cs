/*
 * Lists what a pair and the hammer must send, as rows of data: Play acts on the stage and Expect
 * gives names with times in seconds. In both rows the clear effect goes back to its pool 0.55 s
 * after it was taken: 0.1 to 0.65 for the pair, 1.05 to 1.6 for the hammer.
 */
using static Tallyburst.Tests.Feel.Sent;

namespace Tallyburst.Tests.Feel;

/// <summary>Moments of the plain board: a pair, the hammer, the win.</summary>
internal static class BoardMoments
{
    [MomentRows]
    internal static readonly Moment[] Rows =
    {
        new()
        {
            Name = "a plain pair",
            Play = s => s.Pair(0, 0, 1, 0),
            Expect = new[]
            {
                Sound("snd_game_num_click.wav", 0, 0),
                Sound("snd_game_num_clear.wav", 0.1, 0.1),
                Taken("prefab_clear_vfx.prefab", 0.1, 0.1),
                Returned("prefab_clear_vfx.prefab", 0.65, 0.65),
                Taken("prefab_score_item.prefab", 0.1),
            },
        },
        new()
        {
            Name = "the hammer on a number",
            Play = s => s.Hammer(4, 2),
            Seconds = 2.5f,
            Expect = new[]
            {
                Sound("snd_game_num_click.wav", 0),
                Sound("snd_game_num_clear.wav", 1.05),
                Taken("prefab_clear_vfx.prefab", 1.05),
                Returned("prefab_clear_vfx.prefab", 1.6),
            },
        },
    };
}
