/*
 * Plays two games at once and reports any static state that leaks from one to the other. The test
 * method starts one thread per game and joins them; each thread runs Play, which builds its own
 * Flow, steps it a frame at a time and meets the other at a shared barrier after each frame.
 * Findings from both threads go into one concurrent queue, and the test passes when that queue is
 * empty. A probe component reads the statics inside the frames, while Play reads them between
 * rounds, once the round's trigger has had time to fire.
 */
using System.Collections.Concurrent;
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>
/// Two games in one process, each on its own thread, stepped frame by frame in lock step: triggers fire, setters
/// follow their bindings, preferences and net counters are written through the named statics, setters die, lines
/// are logged. Neither game may see anything of the other's.
/// </summary>
public class SideBySideTests
{
    private const int Rounds = 24;
    private const int FramesPerRound = 3 * Flow.FramesPerTick;

    /// <summary>Reads the statics from inside every frame and notes each that answers for another runtime.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Play fills these fields before it activates the probe's object, because OnUpdate
        /// dereferences Own and Crossed without a null check.
        /// </summary>
        public Runtime? Own;
        public TriggerManager? Triggers;
        public SetterManager? Setters;
        public ConcurrentQueue<string>? Crossed;
        public long Frames;

        protected override void OnUpdate()
        {
            Frames++;
            if (!ReferenceEquals(Runtime.Current, Own))
                Crossed!.Enqueue($"{SceneObject.Name}: Runtime.Current is another runtime in a frame");
            if (!ReferenceEquals(TriggerManager.myInstance, Triggers) || !ReferenceEquals(SetterManager.myInstance, Setters))
                Crossed!.Enqueue($"{SceneObject.Name}: a scheduler of another runtime in a frame");
            if (Time.FrameCount != Own!.Clock.FrameCount)
                Crossed!.Enqueue($"{SceneObject.Name}: Time is another runtime's clock");
        }
    }

    [Fact]
    public void Two_games_stepped_on_two_threads_in_lock_step_never_see_each_others_state()
    {
        var crossed = new ConcurrentQueue<string>();
        using var lockStep = new Barrier(2);
        var games = new[] { "A", "B" }.Select((name, index) => new Thread(() => Play(name, index, lockStep, crossed))).ToArray();
        foreach (var game in games)
            game.Start();
        foreach (var game in games)
            Assert.True(game.Join(TimeSpan.FromMinutes(2)), "a game did not finish");

        Assert.Empty(crossed);
    }

    private static void Play(string name, int index, Barrier lockStep, ConcurrentQueue<string> crossed)
    {
        try
        {
            using var flow = new Flow();
            var w = flow.W;
            w.UsePreferences();
            var setters = w.Add<SetterManager>("setters");
            setters.SceneObject.SetActive(true);
            var probe = w.Add<Probe>("probe " + name);
            probe.Own = w.Runtime;
            probe.Triggers = flow.Manager;
            probe.Setters = setters;
            probe.Crossed = crossed;
            probe.SceneObject.SetActive(true);

            var binding = w.Object("binding").AddComponent<Binding>();
            var panel = w.Add<GameObjectActiveSetter>("panel");
            panel.binding = binding;
            panel.SceneObject.SetActive(true);

            // The two games change their panels at different rounds, and only A destroys setters.
            int period = index == 0 ? 3 : 5;
            for (int round = 0; round < Rounds; round++)
            {
                // A's binding is valid in rounds 0 to 2 and invalid in 3 to 5 (3 / 3 % 2 is 1);
                // B's is valid in 0 to 4 and invalid in 5 to 9. In rounds 3 and 4 the panels must
                // differ, so one that follows the wrong game is noticed.
                binding.isValid = round / period % 2 == 0;
                var fire = flow.Step("fire " + name + " " + round);
                // Declared inside the loop body, so the closure below keeps this round's number;
                // the loop variable itself is shared by all rounds.
                int expected = round + 1;
                fire.Work = () =>
                {
                    // Reads the counter and writes it back, so an increment by the other game
                    // would push the value past this game's round number.
                    PreferenceStore.SetInt("fired", PreferenceStore.GetInt("fired") + 1);
                    PreferenceStore.SetString("game", name);
                    BrimtollBaseNetAction.ActiveNetActions++;
                    LogGameAction.userLogged = index == 0;
                    Log.Info($"{name} fired {expected}");
                };
                flow.Trigger("trigger " + name + " " + round, completed: [fire]);
                if (index == 0)
                {
                    // Created and destroyed between two frames, this adds one setter death per
                    // round to A's context, while B's count must stay at 0.
                    var doomed = w.Add<GameObjectActiveSetter>("doomed " + round);
                    doomed.binding = binding;
                    doomed.SceneObject.SetActive(true);
                    doomed.SceneObject.Destroy();
                }

                for (int frame = 0; frame < FramesPerRound; frame++)
                {
                    w.Frames(1);
                    if (!lockStep.SignalAndWait(TimeSpan.FromSeconds(30)))
                        throw new TimeoutException("the other game stopped stepping");
                }

                void Check(bool holds, string what)
                {
                    // Queues the finding instead of throwing, so the game keeps stepping and its
                    // partner is not left waiting at the barrier.
                    if (!holds)
                        crossed.Enqueue($"{name}, round {round}: {what}");
                }
                Check(PreferenceStore.GetInt("fired") == expected, $"fired {PreferenceStore.GetInt("fired")} times, not {expected}");
                Check(PreferenceStore.GetString("game") == name, "the preferences hold the other game's name");
                Check(BrimtollBaseNetAction.ActiveNetActions == expected, $"{BrimtollBaseNetAction.ActiveNetActions} net actions counted, not {expected}");
                Check(LogGameAction.userLogged == (index == 0), "the login flag is the other game's");
                Check(ReferenceEquals(TriggerManager.myInstance, flow.Manager), "another trigger scheduler is published");
                Check(ReferenceEquals(SetterManager.myInstance, setters), "another setter scheduler is published");
                Check(panel.SceneObject.ActiveSelf == binding.isValid, "the panel does not follow its own binding");
                Check(GameContext.Of(w.Runtime).SetterDeaths == (index == 0 ? expected : 0), "setter deaths of the other game are counted");
                Check(GameContext.Of(w.Runtime).AwaitingScheduler.Count == 0, "a setter waits for a scheduler");
            }

            // For game A the log must hold "A fired 1" to "A fired 24" in order, without gaps,
            // repeats or lines of B.
            var lines = w.Log.Infos.Where(l => l.Contains(" fired ")).ToList();
            if (!lines.SequenceEqual(Enumerable.Range(1, Rounds).Select(n => $"{name} fired {n}")))
                crossed.Enqueue($"{name}: its log holds {string.Join(", ", lines)}");
            if (probe.Frames != Rounds * FramesPerRound)
                crossed.Enqueue($"{name}: the probe saw {probe.Frames} frames");
            if (w.Log.Errors.Any())
                crossed.Enqueue($"{name}: errors logged: {string.Join(" | ", w.Log.Errors)}");
        }
        catch (Exception ex)
        {
            // An exception leaving the thread's entry method would end the test process, so it
            // becomes a finding. Leaving the barrier then lets the other game step on alone
            // instead of waiting for its timeout.
            crossed.Enqueue($"{name}: {ex}");
            lockStep.RemoveParticipant();
        }
    }
}
