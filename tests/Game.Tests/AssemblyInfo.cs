// The match state lives in statics shared by a scene's components, so scenario tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
