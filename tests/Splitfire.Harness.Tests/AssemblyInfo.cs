// The runs start processes and servers and judge time limits: one at a time keeps those limits honest.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
