using System.Collections;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Tests.Core;

public class ContainmentTests
{
    private sealed class Faulty : Component
    {
        public int Updates;

        protected internal override void Start() => StartRoutine(Routine());

        protected internal override void Update()
        {
            Updates++;
            if (Updates == 2) throw new InvalidOperationException("boom in update");
        }

        private IEnumerator Routine()
        {
            yield return null;
            throw new InvalidOperationException("boom in routine");
        }
    }

    private sealed class Healthy : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_and_the_rest_of_the_game_goes_on()
    {
        var lines = new List<string>();
        var services = new Services { Log = new DevLog(lines.Add), ContainComponentErrors = true };
        Faulty faulty = null!;
        Healthy healthy = null!;
        var host = new HeadlessHost(services, s =>
        {
            faulty = s.CreateObject("faulty").AddComponent<Faulty>();
            healthy = s.CreateObject("healthy").AddComponent<Healthy>();
        });
        host.Frames(5);
        Assert.Equal(5, healthy.Updates);
        Assert.Equal(5, faulty.Updates);
        Assert.Equal(2, services.ComponentErrors);
        Assert.Contains(lines, l => l.Contains("boom in update") && l.Contains("faulty"));
        Assert.Contains(lines, l => l.Contains("boom in routine"));
        Assert.Equal(0, host.Scene.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Without_containment_a_fault_reaches_the_caller()
    {
        var host = new HeadlessHost(new Services { Log = new DevLog(_ => { }) }, s => s.CreateObject("faulty").AddComponent<Faulty>());
        host.Frame();
        Assert.Throws<InvalidOperationException>(() => host.Frame());
    }
}
