using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Items;

/// <summary>
/// The one container of goods: a spawner's output, the player's pile, a ship's hold and a demand
/// point's intake are all item stacks. Goods move between touching stacks by the siphon: the stack
/// of higher <see cref="priority"/> takes one accepted item from each touching stack of lower
/// priority every 0.1 s while it has room, and the item flies into its next grid slot.
/// <para>The siphon routine is made, paused, with the stack and is only ever resumed and paused
/// through <see cref="IsSiphoning"/>; resuming runs a pass at once. Contacts are kept in the order
/// they began, and each pass visits them in that order.</para>
/// </summary>
public sealed class ItemStack : Component
{
    /// <summary>The tag of every stack's object; contacts with objects tagged otherwise are ignored.</summary>
    public const string TAG = "Container";

    private const float SiphonInterval = 0.1f;

    // About a stack with its lists and piles, or an item with its transform and look: each made together and lying together.
    private const int PrefetchBytes = 1024;

    /// <summary>Plays <see cref="_onSiphonSoundName"/> on every item this stack takes.</summary>
    [Config] internal bool _onSiphonSound;

    [Config] internal string _onSiphonSoundName = "";

    /// <summary>Plays <see cref="_onGetSiphonSoundName"/> on every item this stack gives.</summary>
    [Config] internal bool _onGetSiphonedSound;

    [Config] internal string _onGetSiphonSoundName = "";

    /// <summary>Rank in transfers: this stack takes from touching stacks of strictly lower rank.</summary>
    [Config] public InteractionPriority priority;

    /// <summary>Optional label showing the count.</summary>
    [Config] internal TextLabel? _currentCapacityText;

    /// <summary>Optional label showing the capacity.</summary>
    [Config] internal TextLabel? _totalCapacityText;

    /// <summary>AllocatedSlots; negative means unlimited.</summary>
    [Config, ConfigRange(-1_000_000, 10_000)] internal int _totalCapacity;

    /// <summary>Every item that flies in goes back to its kind's pool when it lands (and stays counted).</summary>
    [Config] public bool consume;

    /// <summary>Accepts every kind, whatever <see cref="lookingFor"/> holds.</summary>
    [Config] internal bool _lookingForAll;

    /// <summary>The grid that lays out the items; its count is the stack's count.</summary>
    [Config] internal GridLayout3D? _container;

    /// <summary>The kinds this stack accepts; other parts of the game add and remove kinds directly.</summary>
    public readonly HashSet<ItemType> lookingFor = new();

    // Piles by kind, newest item on top, in the order the kinds first arrived; an entry is never removed.
    private readonly OrderedDictionary<ItemType, Stack<SceneObject>> _items = new();

    /// <summary>Piles made ahead when the stack is created, so the first arrival of a kind (up to this many) allocates nothing.</summary>
    private const int ReadyPileCount = 3;

    // Piles made ahead for kinds that have not arrived yet.
    private readonly Stack<Stack<SceneObject>> _readyPiles = new(ReadyPileCount);

    // Room in the contact lists made with the stack: enough for a stack among a dozen others, so they
    // seldom grow, and their arrays lie beside the stack, where fetching the stack ahead reaches them.
    private const int ContactRoom = 16;

    // Touching stacks in the order their contacts began.
    private readonly List<ItemStack> interactionStack = new(ContactRoom);

    // The contacts as they were when a pass began, so a handler that ends a contact mid-pass changes no list being walked.
    private readonly List<ItemStack> _passContacts = new(ContactRoom);

    // The grid's child list, kept for the siphon's fetches ahead: reaching it through the grid and its
    // transform costs two waits more, one after the other. Only ever read as a hint.
    private List<Transform>? _goods;

    private WaitGameSeconds? _siphonWait;
    private RoutineHandle _siphonRoutine;
    private bool _siphoning;
    private bool _reportedMissingContainer;

    /// <summary>Raised when the siphon switches on, before its first pass.</summary>
    public event Action? SiphonStarted;

    /// <summary>Raised when the siphon switches off.</summary>
    public event Action? SiphonEnded;

    /// <summary>Raised after every item added, with its kind.</summary>
    public event Action<ItemType>? OnAdd;

    /// <summary>Raised after every item given away.</summary>
    public event Action? OnRemove;

    /// <summary>AllocatedSlots; negative means unlimited. Writing it refreshes the capacity label and makes room for that many items.</summary>
    public int TotalCapacity
    {
        get => _totalCapacity;
        set
        {
            _totalCapacity = value;
            if (_totalCapacityText != null)
                _totalCapacityText.ShowInteger(value);
            MakeRoom();
        }
    }

    /// <summary>Items held, as the grid counts them (items consumed on landing included).</summary>
    public int CurrentCapacity => _container != null ? _container.CurrentCapacity : 0;

    // The unlimited case is told first, so a sink that never fills does not read its grid to find out.
    public bool IsFull => TotalCapacity >= 0 && CurrentCapacity >= TotalCapacity;

    /// <summary>Whether the siphon is taking from the touching stacks now.</summary>
    public bool IsSiphoning
    {
        get => _siphoning;
        private set
        {
            if (value == _siphoning)
                return;
            // Stored first, so a handler of the pass that runs on resuming already sees the new state.
            _siphoning = value;
            if (value)
            {
                SiphonStarted?.Invoke();
                EnsureSiphonRoutine();
                Engine.Routines.Resume(_siphonRoutine);
            }
            else
            {
                SiphonEnded?.Invoke();
                Engine.Routines.Pause(_siphonRoutine);
            }
        }
    }

    /// <summary>The stacks touching this one now, in the order their contacts began.</summary>
    public IReadOnlyList<ItemStack> Contacts => interactionStack;

    /// <summary>Whether this stack has room and accepts <paramref name="kind"/>.</summary>
    public bool CanTake(ItemType kind) => !IsFull && (_lookingForAll || lookingFor.Contains(kind));

    /// <summary>
    /// Adds an object of kind <paramref name="item"/>: it becomes the grid's last child and either
    /// flies to its slot (<paramref name="fly"/>) or is put there at once; <see cref="OnAdd"/> follows.
    /// </summary>
    public void Add(ItemType item, SceneObject obj, bool fly)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(obj);
        var container = _container;
        if (container == null)
        {
            ReportMissingContainer();
            return;
        }
        var transform = obj.Transform;
        container.Add(transform);
        _goods ??= container.Transform.Children as List<Transform>;

        bool consumedOnLanding = fly && consume;
        var pile = PileOf(item);
        // An item consumed on landing goes back to its pool and may be reused anywhere, so it is
        // never recorded as something this stack could give away again.
        if (!consumedOnLanding)
            pile.Push(obj);

        // A handler of the grid's update may have moved the item on; then its place is wherever it went.
        int index = container.IndexOfChild(transform);
        var slot = container.GridPosition(index >= 0 ? index : transform.ChildIndex);
        if (fly)
        {
            // A flight still under way (an item taken again before it landed) would fight the new one.
            Engine.Tweens.CancelAll(transform);
            obj.Fly(slot, consumedOnLanding ? item.ReturnToPool : null);
        }
        else
        {
            transform.LocalPosition = slot;
        }
        transform.LocalRotation = Quaternion.Identity;
        ShowCount();
        OnAdd?.Invoke(item);
    }

    protected override void OnCreated()
    {
        _items.EnsureCapacity(ReadyPileCount);
        for (int i = 0; i < ReadyPileCount; i++)
            _readyPiles.Push(new Stack<SceneObject>(Math.Max(_totalCapacity, 0)));
        _siphonWait = new WaitGameSeconds(SiphonInterval);
        EnsureSiphonRoutine();
        TotalCapacity = _totalCapacity;
        if (_container == null)
            ReportMissingContainer();
    }

    protected override void OnEnabled()
    {
        // The routine ends with its object's deactivation; a stack that comes back makes a new one.
        EnsureSiphonRoutine();
        // Contacts that went on while this component was disabled were never heard; pick them up.
        var volumes = SceneObject.Components;
        for (int i = 0; i < volumes.Count; i++)
        {
            if (volumes[i] is not TriggerVolume volume || !volume.IsLive)
                continue;
            var contacts = volume.Contacts;
            for (int c = 0; c < contacts.Count; c++)
                OnContactBegin(contacts[c]);
        }
    }

    protected override void OnDisabled()
    {
        // A stack that is switched off or deactivated hears no contact ends, so it forgets its contacts here.
        interactionStack.Clear();
        IsSiphoning = false;
    }

    protected override void OnContactBegin(TriggerVolume other)
    {
        var otherStack = StackOf(other);
        if (otherStack is null)
            return;
        // The switch comes first: a siphon that starts now runs its first pass without the newcomer.
        IsSiphoning = otherStack.priority < priority;
        if (!interactionStack.Contains(otherStack))
            interactionStack.Add(otherStack);
    }

    protected override void OnContactEnd(TriggerVolume other)
    {
        var otherStack = StackOf(other);
        if (otherStack is null)
            return;
        interactionStack.Remove(otherStack);
        if (!HasLowerPriorityContact())
            IsSiphoning = false;
    }

    private static ItemStack? StackOf(TriggerVolume other)
    {
        if (other == null)
            return null;
        var sceneObject = other.SceneObject;
        return sceneObject.HasTag(TAG) ? sceneObject.Get<ItemStack>() : null;
    }

    private bool HasLowerPriorityContact()
    {
        for (int i = 0; i < interactionStack.Count; i++)
        {
            if (interactionStack[i].priority < priority)
                return true;
        }
        return false;
    }

    private void EnsureSiphonRoutine()
    {
        if (Engine.Routines.IsRunning(_siphonRoutine) || !SceneObject.IsActiveInTree)
            return;
        _siphonRoutine = Engine.Routines.StartPaused(this, Siphon());
        if (_siphoning)
            Engine.Routines.Resume(_siphonRoutine);
    }

    private IEnumerator Siphon()
    {
        while (true)
        {
            SiphonPass();
            yield return _siphonWait;
        }
    }

    /// <summary>Takes at most one item from each touching stack of lower priority.</summary>
    private void SiphonPass()
    {
        _passContacts.Clear();
        _passContacts.AddRange(interactionStack);
        int contactCount = _passContacts.Count;
        // This stack's own grid, which the first item taken counts, lies apart from the stack.
        MemoryHints.Prefetch(_container);
        // The first givers are asked for before the walk, so the stages below find them on their way.
        for (int i = 0; i < contactCount && i < GoodsStages; i++)
            MemoryHints.Prefetch(_passContacts[i], PrefetchBytes);
        for (int i = 0; i < contactCount; i++)
        {
            // A giver's goods lie at the end of a chain (stack, child list, its array, the goods), so each
            // link is fetched one giver before the next: its stack and piles four ahead, then the list,
            // its array and the goods the re-layout reads, each from the link fetched a step earlier.
            if (i + GoodsStages < contactCount)
                MemoryHints.Prefetch(_passContacts[i + GoodsStages], PrefetchBytes);
            if (i + 3 < contactCount)
                MemoryHints.Prefetch(_passContacts[i + 3]?._goods);
            if (i + 2 < contactCount)
                PrefetchGoodsArrayOf(_passContacts[i + 2]);
            if (i + 1 < contactCount)
                PrefetchGoodsOf(_passContacts[i + 1]);
            var giver = _passContacts[i];
            // A giver destroyed without a contact end (its stack alone removed) takes part no more.
            if (giver == null)
            {
                interactionStack.Remove(giver!);
                continue;
            }
            if (giver.priority >= priority || !interactionStack.Contains(giver))
                continue;
            int kindIndex = giver.FirstGivableKind(this);
            if (kindIndex < 0)
                continue;
            var (kind, pile) = giver._items.GetAt(kindIndex);
            // The item has waited in its pile long enough to leave the caches; the giver's re-layout runs meanwhile.
            MemoryHints.Prefetch(pile.Peek(), PrefetchBytes);
            if (_onSiphonSound)
                PlaySound(_onSiphonSoundName);
            giver.RunRemoveStep();
            Add(kind, pile.Pop(), true);
        }
        _passContacts.Clear();
    }

    // How far ahead of the one giving a giver's stack is asked for; its list, array and goods follow a step each.
    private const int GoodsStages = 4;

    private static void PrefetchGoodsArrayOf(ItemStack? giver)
    {
        var goods = giver?._goods;
        if (goods is null)
            return;
        var span = CollectionsMarshal.AsSpan(goods);
        if (span.Length > 0)
            MemoryHints.Prefetch(ref MemoryMarshal.GetReference(span), span.Length * IntPtr.Size);
    }

    private static void PrefetchGoodsOf(ItemStack? giver)
    {
        var goods = giver?._goods;
        if (goods is null)
            return;
        var span = CollectionsMarshal.AsSpan(goods);
        for (int i = 0; i < span.Length; i++)
            MemoryHints.Prefetch(span[i]);
    }

    /// <summary>The index of the first kind, in arrival order, that <paramref name="taker"/> accepts and this stack has; −1 when none.</summary>
    private int FirstGivableKind(ItemStack taker)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var (kind, pile) = _items.GetAt(i);
            if (pile.Count > 0 && taker.CanTake(kind))
                return i;
        }
        return -1;
    }

    /// <summary>The giver's side of one transfer, run before the item leaves: sound, count, re-layout, label, observers.</summary>
    private void RunRemoveStep()
    {
        if (_onGetSiphonedSound)
            PlaySound(_onGetSiphonSoundName);
        if (_container != null)
            _container.OnRemove();
        ShowCount();
        OnRemove?.Invoke();
    }

    private Stack<SceneObject> PileOf(ItemType kind)
    {
        if (!_items.TryGetValue(kind, out var pile))
        {
            if (_readyPiles.TryPop(out var ready))
            {
                pile = ready;
                pile.EnsureCapacity(Math.Max(_totalCapacity, 0));
            }
            else
            {
                pile = new Stack<SceneObject>(Math.Max(_totalCapacity, 0));
            }
            _items.Add(kind, pile);
        }
        return pile;
    }

    /// <summary>
    /// Sizes the grid's child list and the piles for a full stack when the capacity is set (at creation
    /// and by upgrades), so filling the stack in play allocates nothing.
    /// </summary>
    /// <summary>
    /// Makes room for <paramref name="capacity"/> items ahead of time (the grid's children and every
    /// pile), so growing the capacity up to it later allocates nothing.
    /// </summary>
    public void MakeRoomFor(int capacity)
    {
        if (capacity <= 0)
            return;
        if (_container != null)
            _container.Transform.EnsureChildCapacity(capacity);
        for (int i = 0; i < _items.Count; i++)
            _items.GetAt(i).Value.EnsureCapacity(capacity);
        foreach (var ready in _readyPiles)
            ready.EnsureCapacity(capacity);
    }

    private void MakeRoom() => MakeRoomFor(_totalCapacity);

    private void ShowCount()
    {
        if (_currentCapacityText != null)
            _currentCapacityText.ShowInteger(CurrentCapacity);
    }

    private static void PlaySound(string name)
    {
        var sfx = SFXManager.Instance;
        if (sfx != null)
            sfx.PlaySfx(name);
    }

    private void ReportMissingContainer()
    {
        if (_reportedMissingContainer)
            return;
        _reportedMissingContainer = true;
        Log.Error($"ItemStack on '{Name}' has no GridLayout3D container; it holds nothing and items added to it are left where they are.");
    }
}
