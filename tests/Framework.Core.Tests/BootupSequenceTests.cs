/*
 * Checks the order of events BootupSequence raises while it runs, retries and completes its steps.
 * The constructor subscribes to the update, error and complete events and writes each to m_log, to
 * which the commands also write, so one list shows how they interleave. xUnit creates a new
 * instance of the class for each test, so the log and the sequence start empty. ManualStep and
 * FakeRemoteConfig stand for work that finishes later, when the test says so.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class BootupSequenceTests
{
    /// <summary>A step that completes only when the test says so, as a download or a prompt would.</summary>
    private sealed class ManualStep : BootupStep
    {
        public int starts;

        public override void Start() => starts++;

        /// <summary>
        /// Null and an empty string both count as success; the tests use either.
        /// </summary>
        public void Finish(string? error) => OnComplete(error);
    }

    private readonly List<string> m_log = new List<string>();
    private readonly BootupSequence m_sequence = new BootupSequence();

    public BootupSequenceTests()
    {
        // At most three decimals are kept, so one third is logged as 0.333 and two thirds as
        // 0.667, while 0 and 1 carry none.
        m_sequence.OnUpdateEvent += value => m_log.Add($"update {value:0.###}");
        m_sequence.OnBootupStepErrorEvent += error => m_log.Add($"error {error}");
        m_sequence.OnCompleteEvent += () => m_log.Add("complete");
    }

    [Fact]
    public void CommandsRunInOrderInsideStartWithProgressBeforeEachStep()
    {
        for (int i = 0; i < 3; i++)
        {
            // The commands run later, inside Start. Capturing i itself would make each of them log
            // 3, its value after the loop.
            int step = i;
            m_sequence.Add(() => m_log.Add($"step {step}"));
        }

        m_sequence.Start();

        Assert.Equal(new[]
        {
            "update 0", "step 0", "update 0.333", "step 1", "update 0.667", "step 2", "update 1", "complete",
        }, m_log);
    }

    [Fact]
    public void AFailedCommandWaitsForARetryAndThenTheRestRuns()
    {
        // Fails on the first run only, so the retry succeeds and the count shows that the same
        // command ran twice.
        int runs = 0;
        m_sequence.Add(() =>
        {
            runs++;
            if (runs == 1)
            {
                throw new InvalidOperationException("save file unreadable");
            }
        });
        m_sequence.Add(() => m_log.Add("second"));

        m_sequence.Start();
        Assert.Equal(new[] { "update 0", "error save file unreadable" }, m_log);

        m_sequence.RetryCurrentStep();
        // A retry does not repeat "update 0"; the next update comes when the step has succeeded,
        // at 1 of 2 steps.
        Assert.Equal(new[] { "update 0", "error save file unreadable", "update 0.5", "second", "update 1", "complete" }, m_log);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void AStepThatFailsTwiceReportsTwice()
    {
        m_sequence.Add(() => throw new InvalidOperationException("offline"));

        m_sequence.Start();
        m_sequence.RetryCurrentStep();

        Assert.Equal(new[] { "update 0", "error offline", "error offline" }, m_log);
    }

    [Fact]
    public void AnEmptyListCompletesAtOnce()
    {
        m_sequence.Start();

        // With no step to announce, the closing update and the completion are the only events.
        Assert.Equal(new[] { "update 1", "complete" }, m_log);
    }

    [Fact]
    public void ALaterStepWaitsForTheAsynchronousOneBeforeIt()
    {
        ManualStep download = new ManualStep();
        m_sequence.Add(download);
        m_sequence.Add(() => m_log.Add("after"));

        m_sequence.Start();
        Assert.Equal(new[] { "update 0" }, m_log);

        // Adding while the first step is pending raises the total from two to three, so finishing
        // that step gives 1/3 and not 1/2.
        m_sequence.Add(() => m_log.Add("added late"));
        download.Finish(null);

        Assert.Equal(new[] { "update 0", "update 0.333", "after", "update 0.667", "added late", "update 1", "complete" }, m_log);
        Assert.Equal(1, download.starts);
    }

    [Fact]
    public void ACompletedStepNoLongerDrivesTheSequence()
    {
        ManualStep step = new ManualStep();
        m_sequence.Add(step);
        m_sequence.Start();
        step.Finish(string.Empty);

        // The sequence has already moved past this step, so a repeated completion must not log a
        // second "complete".
        step.Finish(string.Empty);

        Assert.Equal(new[] { "update 0", "update 1", "complete" }, m_log);
    }

    [Fact]
    public void AStartedAgainCompletedSequenceOnlyCompletesAgain()
    {
        m_sequence.Add(() => m_log.Add("step"));
        m_sequence.Start();
        // Drops the first run's entries, so the comparison below covers the second Start alone;
        // the finished step must not run again.
        m_log.Clear();

        m_sequence.Start();

        Assert.Equal(new[] { "update 1", "complete" }, m_log);
    }

    [Fact]
    public void RetryingWithoutAFailureIsACallerError()
    {
        m_sequence.Add(() => { });

        // Retrying is refused both before Start and after completion, since no failed step is
        // waiting in either state.
        Assert.Throws<InvalidOperationException>(m_sequence.RetryCurrentStep);
        m_sequence.Start();
        Assert.Throws<InvalidOperationException>(m_sequence.RetryCurrentStep);
    }

    [Fact]
    public void AFailureAfterACommandIsNotReportedAsThatCommandsError()
    {
        m_sequence.Add(() => m_log.Add("step"));
        // This listener runs after the logging one and throws while Start is still on the stack.
        // The exception must reach Start's caller, not be caught as a failure of the command that
        // has just finished.
        m_sequence.OnCompleteEvent += () => throw new InvalidOperationException("listener fault");

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(m_sequence.Start);

        Assert.Equal("listener fault", error.Message);
        Assert.DoesNotContain(m_log, line => line.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the requested cache times and reports no data until Arrive is called, which lets the
    /// test look at the sequence while the fetch is pending.
    /// </summary>
    private sealed class FakeRemoteConfig : IRemoteConfigDataManager
    {
        public readonly List<TimeSpan> fetches = new List<TimeSpan>();

        /// <summary>
        /// The empty delegate lets Arrive raise the event even when nobody is subscribed.
        /// </summary>
        public event Action<Dictionary<string, object?>> OnFetchDataCompleteEvent = delegate { };

        public void Arrive() => OnFetchDataCompleteEvent(new Dictionary<string, object?>());

        public void SetDefaultValues(Dictionary<string, object?> defaultValues) { }

        public void AddDefaultValue(string key, object? value, bool set) { }

        public void FetchData(TimeSpan cacheExpiration) => fetches.Add(cacheExpiration);

        public object? GetValue(string key) => null;
    }

    [Fact]
    public void TheRemoteConfigStepFetchesUncachedAndCompletesWhenTheFetchArrives()
    {
        FakeRemoteConfig remote = new FakeRemoteConfig();
        m_sequence.Add(new BootupStepFetchRemoteConfigData(remote));

        m_sequence.Start();
        Assert.Equal(new[] { TimeSpan.Zero }, remote.fetches);
        Assert.Equal(new[] { "update 0" }, m_log);

        remote.Arrive();
        // A second arrival must not complete the step again.
        remote.Arrive();
        Assert.Equal(new[] { "update 0", "update 1", "complete" }, m_log);
    }
}
