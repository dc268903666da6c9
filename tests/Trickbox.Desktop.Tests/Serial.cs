// Each window test runs the whole game on a software-rendered virtual display; several at once
// starve each other of the machine and miss their waits. One at a time, they are steady.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
