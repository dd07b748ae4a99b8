// The silos of a test cluster get their runners from one shared slot (a silo is made from a type, with no
// arguments), so the cluster tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
