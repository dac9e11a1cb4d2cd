using System.Numerics;

namespace Lintas.Engine.Tests.Physics;

public class ContactTableTests
{
    private sealed class Counter : Component
    {
        public int Begins, Ends, Enters, Exits;
        protected internal override void OnCollisionEnter(Collision collision) => Begins++;
        protected internal override void OnCollisionExit(Collision collision) => Ends++;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Cars_that_queue_again_and_again_allocate_nothing_for_their_contacts()
    {
        const int n = 40;
        var cars = new GameObject[n];
        var counters = new Counter[n];
        using var host = TestScene.Start(_ =>
        {
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            var z = zone.AddComponent<BoxCollider>();
            z.Size = new Vector3(4, 4, 400);
            z.IsTrigger = true;
            for (int i = 0; i < n; i++)
            {
                var car = cars[i] = new GameObject("Car" + i) { Tag = "Car" };
                car.AddComponent<Rigidbody>().IsKinematic = true;
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
                counters[i] = car.AddComponent<Counter>();
            }
        });
        // Spread out, away from the zone and from each other.
        void Scatter()
        {
            for (int i = 0; i < n; i++) cars[i].Transform.Position = new Vector3(60 + 10 * i, 1, 0);
            host.RunFrames(2);
        }
        int next = 0;
        // A queue forming: a car a frame drives into the zone, nose to tail with the one before, touching its
        // neighbours and the zone.
        void Join()
        {
            cars[next % n].Transform.Position = new Vector3(0, 1, -100 + 3.9f * (next % n));
            next++;
            host.RunFrames(1);
        }
        // The first queue grows the physics library's own tables; after that, a queue costs nothing.
        Scatter();
        for (int i = 0; i < n; i++) Join();
        Scatter();
        long per = Allocation.PerCall(() =>
        {
            for (int i = 0; i < n; i++) Join();
            Scatter();
        }, calls: 2, batches: 2);
        Assert.True(per == 0, $"{per} bytes per queue of {n} cars");
        int begins = 0, ends = 0, enters = 0, exits = 0;
        foreach (var c in counters)
        {
            begins += c.Begins;
            ends += c.Ends;
            enters += c.Enters;
            exits += c.Exits;
        }
        // Five queues, each car touching the one before and after, and each once in the zone.
        Assert.Equal(5 * n, enters);
        Assert.Equal(enters, exits);
        Assert.Equal(5 * 2 * (n - 1), begins);
        Assert.Equal(begins, ends);
    }
}
