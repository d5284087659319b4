namespace Contrail.Engine;

/// <summary>
/// The contact half of the physics world: the pairs the broad phase found touching this step become contacts
/// (enter on the first step, stay while they last, exit when they end), and the calls go out to each side's
/// trigger receivers, in the order the pairs were met and the contacts were kept.
/// </summary>
internal sealed class Contacts
{
    private readonly Runtime _runtime;
    private readonly PhysicsWorld _world;
    /// <summary>
    /// The contacts in slots, in the order they have always been kept and ended in: a new contact takes the slot
    /// freed last, else the next unused one; ends are found walking the slots in order.
    /// </summary>
    private Contact[] _slots = new Contact[256];
    private int _slotCount;
    private int _freeSlot = -1;
    private int _contactCount;
    private int _touchedThisStep;
    private readonly Dictionary<long, int> _slotOf = new(256);
    private readonly List<TriggerEvent> _events = new(256);
    /// <summary>
    /// Every collider's trigger receivers, each collider's in a run of its own, kept while nothing up the chain of its
    /// object and its body's object has entered play or moved under another parent. Runs are added at the end; when
    /// the buffer is full it starts again empty and every collider finds its receivers again.
    /// </summary>
    private Behaviour?[] _receivers = new Behaviour?[1024];
    /// <summary>Beside each receiver: the tags its class's trigger calls are limited to, or null.</summary>
    private TriggerTags?[] _receiverTags = new TriggerTags?[1024];
    private int _receiversUsed;
    private int _receiversRound;
    private int _step;

    internal Contacts(Runtime runtime, PhysicsWorld world)
    {
        _runtime = runtime;
        _world = world;
    }

    private struct Contact
    {
        public Collider? A;
        public Collider? B;
        public long Key;
        public int Step;
        public int NextFree;
        /// <summary>For each side, the count of receiver changes at which its last stay was settled without a receiver (0: not known so).</summary>
        public long SilentA;
        public long SilentB;
    }

    private enum EventKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// A call to make: an enter or stay names its contact's slot (the contact holds both colliders; no slot changes while
    /// the calls go out), an exit its place in <see cref="_exits"/> (its slot is free by then). No references, so queuing
    /// one stores no reference through the collector's write barrier.
    /// </summary>
    private readonly record struct TriggerEvent(int Slot, EventKind Kind);

    /// <summary>The colliders of this step's ended contacts, in the order they ended.</summary>
    private readonly List<(Collider A, Collider B)> _exits = new(64);

    internal int Count => _contactCount;

    /// <summary>Copies the pair keys of the contacts of the last step (tests compare the broad phase with every pair).</summary>
    internal void CopyKeys(List<long> into)
    {
        into.Clear();
        for (var i = 0; i < _slotCount; i++)
        {
            if (_slots[i].A is not null) into.Add(_slots[i].Key);
        }
    }

    /// <summary>A step's pairs are about to be met.</summary>
    internal void BeginStep(int step)
    {
        _step = step;
        _touchedThisStep = 0;
        _stampAtStep = Transform.LastStamp;
    }

    /// <summary>
    /// The last stamp handed out as the step's calls were about to begin: an object stamped since was changed by a call
    /// of the step, which leaves each collider's body as the step found it (the next step may find another).
    /// </summary>
    private long _stampAtStep;

    /// <summary>
    /// A pair that meets this step: enter when it is new, stay when it was there, nothing when already seen this step.
    /// <paramref name="slot"/> is where the pair's contact was last found, checked before it is used.
    /// </summary>
    internal void Touch(Collider a, Collider b, long key, ref int slot)
    {
        var s = slot;
        if ((uint)s >= (uint)_slotCount || _slots[s].Key != key || _slots[s].A is null)
        {
            if (!_slotOf.TryGetValue(key, out s))
            {
                s = TakeSlot();
                _slots[s] = new Contact { A = a, B = b, Key = key, Step = _step };
                _slotOf.Add(key, s);
                _contactCount++;
                _touchedThisStep++;
                slot = s;
                _events.Add(new TriggerEvent(s, EventKind.Enter));
                return;
            }
            slot = s;
        }
        ref var contact = ref _slots[s];
        if (contact.Step == _step) return; // already seen this step
        contact.Step = _step;
        _touchedThisStep++;
        _events.Add(new TriggerEvent(s, EventKind.Stay));
    }

    /// <summary>Every pair of the step has been met: the contacts not met again end, and the calls go out.</summary>
    internal void EndStep()
    {
        CollectEnds();
        Dispatch();
    }

    private int TakeSlot()
    {
        if (_freeSlot >= 0)
        {
            var s = _freeSlot;
            _freeSlot = _slots[s].NextFree;
            return s;
        }
        if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        return _slotCount++;
    }

    private void CollectEnds()
    {
        if (_touchedThisStep == _contactCount) return; // every contact was met again
        for (var i = 0; i < _slotCount; i++)
        {
            ref var c = ref _slots[i];
            if (c.A is null || c.Step == _step) continue;
            _events.Add(new TriggerEvent(_exits.Count, EventKind.Exit));
            _exits.Add((c.A, c.B!));
            _slotOf.Remove(c.Key);
            c = new Contact { NextFree = _freeSlot };
            _freeSlot = i;
            _contactCount--;
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Collider a, b;
            if (e.Kind == EventKind.Exit) (a, b) = _exits[e.Slot];
            else
            {
                ref readonly var contact = ref _slots[e.Slot];
                a = contact.A!;
                b = contact.B!;
            }
            if (e.Kind == EventKind.Stay && _world.KeepAnswers)
            {
                // read as each side's stay comes up, after the calls before it: a side whose last stay reached no receiver
                // while no receiver or tag anywhere has changed since cannot have come to be heard
                var changes = GameObject.ReceiverChanges;
                if (_slots[e.Slot].SilentA != changes && !Deliver(a, b, e.Kind) && Keeps(a, b, changes)) _slots[e.Slot].SilentA = changes;
                changes = GameObject.ReceiverChanges;
                if (_slots[e.Slot].SilentB != changes && !Deliver(b, a, e.Kind) && Keeps(b, a, changes)) _slots[e.Slot].SilentB = changes;
                continue;
            }
            Deliver(a, b, e.Kind);
            Deliver(b, a, e.Kind);
        }
        _events.Clear();
        _exits.Clear();
    }

    /// <summary>
    /// Whether the stay of <paramref name="self"/> about <paramref name="other"/>, just settled without a receiver, may be
    /// kept so: nothing counted changed while it was settled, and nothing up its chain or at its body has changed since
    /// the step began (so its body is the one the step found). Those objects and the other's are marked heard from now
    /// on, so any change to them is counted.
    /// </summary>
    private bool Keeps(Collider self, Collider other, long changes)
    {
        if (changes != GameObject.ReceiverChanges) return false;
        for (var t = self.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.HierarchyStamp > _stampAtStep) return false;
        }
        var bodyObject = self.BodyCache?.GameObjectOrNull;
        if (bodyObject is not null && bodyObject.HierarchyStamp > _stampAtStep) return false;
        for (var t = self.Transform; t is not null; t = t.Parent) t.GameObject.Heard = true;
        if (bodyObject is not null) bodyObject.Heard = true;
        if (other.GameObjectOrNull is { } og) og.Heard = true;
        return true;
    }

    /// <summary>
    /// Calls the receivers of <paramref name="self"/> about <paramref name="other"/>. False when the stay was settled
    /// without looking at them, because none takes stays about that collider.
    /// </summary>
    private bool Deliver(Collider self, Collider other, EventKind kind)
    {
        if (self.IsDestroyed) return true;
        var go = self.GameObject;
        if (go.IsDestroyed) return true;
        var body = self.BodyCache;
        var bodyObject = body is not null && !body.IsDestroyed && body.GameObject != go ? body.GameObject : null;
        var stamp = go.HierarchyStamp;
        if (bodyObject is not null && bodyObject.HierarchyStamp > stamp) stamp = bodyObject.HierarchyStamp;
        if (!_world.KeepAnswers || self.ReceiversRound != _receiversRound || self.ReceiversStamp != stamp || self.ReceiversOf != bodyObject)
            FindReceivers(self, go, bodyObject, stamp);
        // the other's tag, when read just now, holds until the first call is made
        var tagRead = false;
        if (kind == EventKind.Stay && !self.StaysFromAny)
        {
            // the busiest case by far, a stay no receiver takes about this collider, settled without the receivers
            var only = self.StaysTag;
            if (only is null || (other.GameObjectOrNull is { } og && !Tagged(og, only))) return false;
            tagRead = true;
        }
        var end = self.ReceiversStart + self.ReceiversCount;
        var call = kind == EventKind.Enter ? BehaviourCalls.TriggerEnter : kind == EventKind.Stay ? BehaviourCalls.TriggerStay : BehaviourCalls.TriggerExit;
        for (var i = self.ReceiversStart; i < end; i++)
        {
            var b = _receivers[i]!;
            if (b.IsDestroyed || !b.Awoken) continue;
            // a call the class does not override is the empty one, and one limited to a tag the other does not carry returns at once
            if ((b.Calls & call) == 0) continue;
            var tags = _receiverTags[i];
            // with no stay taken from anyone, every stay receiver is limited to the one tag just read
            if (tags is not null && !tagRead && !Admits(tags, kind, other)) continue;
            tagRead = false;
            switch (kind)
            {
                case EventKind.Enter: _runtime.CallTrigger(b, other, 0); break;
                case EventKind.Stay: _runtime.CallTrigger(b, other, 1); break;
                default: _runtime.CallTrigger(b, other, 2); break;
            }
        }
        return true;
    }

    private static bool Admits(TriggerTags tags, EventKind kind, Collider other)
    {
        var tag = kind == EventKind.Enter ? tags.Enter : kind == EventKind.Stay ? tags.Stay : tags.Exit;
        // with no object to read a tag from, the call is made and fails as it would have
        return tag is null || other.GameObjectOrNull is not { } go || Tagged(go, tag);
    }

    // the tag compared as the call would compare it, most others told apart by their first letter
    private static bool Tagged(GameObject go, string tag)
    {
        var own = go.Tag;
        if (ReferenceEquals(own, tag)) return true;
        return own.Length == tag.Length && (own.Length == 0 || own[0] == tag[0]) && string.Equals(own, tag);
    }

    /// <summary>The behaviours of the collider's object, then of its body's object, that take trigger calls, as a new run.</summary>
    private void FindReceivers(Collider self, GameObject go, GameObject? bodyObject, long stamp)
    {
        var most = go.ComponentList.Count + (bodyObject?.ComponentList.Count ?? 0);
        if (_receiversUsed + most > _receivers.Length)
        {
            if (most * 8 > _receivers.Length)
            {
                Array.Resize(ref _receivers, Math.Max(_receivers.Length * 2, most * 8));
                Array.Resize(ref _receiverTags, _receivers.Length);
            }
            Array.Clear(_receivers, 0, _receiversUsed);
            Array.Clear(_receiverTags, 0, _receiversUsed);
            _receiversUsed = 0;
            _receiversRound++;
        }
        self.ReceiversStart = _receiversUsed;
        AddReceivers(go);
        if (bodyObject is not null) AddReceivers(bodyObject);
        self.ReceiversCount = _receiversUsed - self.ReceiversStart;
        var any = false;
        string? only = null;
        for (var i = self.ReceiversStart; i < _receiversUsed; i++)
        {
            if ((_receivers[i]!.Calls & BehaviourCalls.TriggerStay) == 0) continue;
            var tag = _receiverTags[i]?.Stay;
            if (tag is null || (only is not null && only != tag)) any = true;
            else only = tag;
        }
        self.StaysFromAny = any;
        self.StaysTag = only;
        self.ReceiversRound = _receiversRound;
        self.ReceiversStamp = stamp;
        self.ReceiversOf = bodyObject;
    }

    private void AddReceivers(GameObject go)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Calls & BehaviourCalls.Triggers) != 0)
            {
                _receiverTags[_receiversUsed] = MethodCache.FindTriggerTags(b.GetType());
                _receivers[_receiversUsed++] = b;
            }
        }
    }
}
