using System.Reflection;
using System.Runtime.Loader;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// The app domain of the hot-fix code: reads a hot-fix image, keeps a reflection view of its types, holds the
/// registries the host fills before the code first runs, and runs it. The first run rewrites the image under the
/// registrations and loads it into a context of its own (collectible unless the domain is made otherwise); from then
/// on registrations are refused, but for the value-type binders reserved before. Main thread only.
/// </summary>
public sealed class ScriptAppDomain : IDisposable
{
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DoNotWrapExceptions;

    private readonly RedirectionTable _redirections = new();
    private readonly Dictionary<Type, CrossBindingAdaptor> _adaptors = [];
    private readonly Dictionary<Type, ValueTypeBinder> _valueTypeBinders = [];
    private readonly Dictionary<Type, ReservedBinder> _reservedBinders = [];
    private readonly Dictionary<Type, HostType> _hostViews = [];
    private readonly Dictionary<string, IType> _hostTypesByName = [];
    private Dictionary<string, IType> _loadedTypes = [];
    private ModuleDefinition? _module;
    private HostTypeResolver? _resolver;
    private HotFixLoadContext? _context;
    private Assembly? _assembly;
    private Exception? _loadFailure;
    private PreparedImage? _prepared;
    private RedirectionTable? _recording;
    private bool _executionStarted;
    private bool _disposed;

    /// <summary>Creates an empty domain whose image can be unloaded; load an image with <see cref="LoadAssembly"/>.</summary>
    public ScriptAppDomain() : this(collectible: true)
    {
    }

    /// <summary>
    /// Creates an empty domain. A collectible one unloads its image on <see cref="Dispose"/>, but the runtime compiles
    /// collectible code once, fully optimised yet without tiering up on what it saw run (dynamic PGO), so hot-fix code
    /// runs slower there; a non-collectible one runs at the host's speed and keeps its image until the process ends.
    /// </summary>
    public ScriptAppDomain(bool collectible)
    {
        IsCollectible = collectible;
        DelegateManager = new DelegateManager(EnsureRegistrationOpen);
    }

    /// <summary>True when <see cref="Dispose"/> unloads the executed image.</summary>
    public bool IsCollectible { get; }

    /// <summary>
    /// Raised once by <see cref="Dispose"/> of a domain whose image has run, with the image's assembly, before its
    /// context unloads: process-wide caches that keep types or code of that assembly let go of them here, or the
    /// context is never collected. The unload goes ahead when a handler throws; the exception follows it.
    /// </summary>
    public event Action<Assembly>? Unloading;

    /// <summary>The delegate shapes and convertors of this domain.</summary>
    public DelegateManager DelegateManager { get; }

    /// <summary>The hot-fix types by full name in reflection form (nested types as "Outer+Inner").</summary>
    public IReadOnlyDictionary<string, IType> LoadedTypes => _loadedTypes;

    /// <summary>True once the image has been loaded for execution.</summary>
    public bool IsExecutionLoaded => _assembly is not null;

    /// <summary>
    /// Rewrites the image under the registrations now rather than when hot-fix code first runs, which still loads
    /// it: a failure of the rewrite is thrown here (and again by every later run), and registrations close as if the
    /// code had run. Constructs the domain cannot run do not fail it; they raise <see cref="ScriptRuntimeException"/>
    /// where the code reaches them.
    /// </summary>
    public void PrepareExecution()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsurePrepared();
    }

    /// <summary>
    /// Reads the hot-fix image (and optional portable-PDB symbols) from the streams, fully into memory; the streams
    /// may be closed afterwards. Once per domain. <paramref name="check"/> gets the image's bytes as read, once,
    /// before any of them is parsed: what it throws reaches the caller and the domain stays empty. A bad image
    /// throws BadImageFormatException, symbols that cannot be read for it throw <see cref="ScriptRuntimeException"/>.
    /// </summary>
    public void LoadAssembly(Stream image, Stream? symbols = null, Action<ReadOnlySpan<byte>>? check = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_module is not null)
            throw new InvalidOperationException("This domain has already loaded a hot-fix image; create a new domain for another");

        var imageCopy = CopyToMemory(image);
        check?.Invoke(imageCopy.GetBuffer().AsSpan(0, (int)imageCopy.Length));
        if (imageCopy.Length == 0)
            throw new BadImageFormatException("The hot-fix image is empty");
        ModuleDefinition module;
        try
        {
            module = ModuleDefinition.ReadModule(imageCopy, new ReaderParameters(ReadingMode.Deferred));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BadImageFormatException($"The hot-fix image cannot be read: {e.Message}", e);
        }
        if (symbols is not null)
            ReadSymbols(module, CopyToMemory(symbols));

        _module = module;
        _resolver = new HostTypeResolver(module);
        _loadedTypes = module.GetTypes()
            .Where(type => type.Name != "<Module>")
            .ToDictionary(type => type.FullName.Replace('/', '+'), type => (IType)new HotFixType(this, type));
    }

    /// <summary>The hot-fix type of that full name, else a host type of a loaded assembly, else null.</summary>
    public IType? GetType(string fullName)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_loadedTypes.TryGetValue(fullName, out var hotFix))
            return hotFix;
        if (_hostTypesByName.TryGetValue(fullName, out var known))
            return known;
        var host = AppDomain.CurrentDomain.GetAssemblies()
            .Where(assembly => AssemblyLoadContext.GetLoadContext(assembly) is not HotFixLoadContext)
            .Select(assembly => assembly.GetType(fullName, throwOnError: false))
            .FirstOrDefault(type => type is not null);
        // Misses are not remembered: an assembly loaded later may declare the type.
        if (host is null)
            return null;
        return _hostTypesByName[fullName] = ViewOf(host);
    }

    /// <summary>
    /// Registers an adaptor for each host type it adapts. Its adaptor type must implement
    /// <see cref="ICrossBindingAdaptor"/> and derive from an adapted class; one adaptor per adapted type.
    /// </summary>
    public void RegisterCrossBindingAdaptor(CrossBindingAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        EnsureRegistrationOpen();
        var adapted = adaptor.AdaptedTypes;
        if (adapted.Count == 0)
            throw new ArgumentException($"The adaptor {adaptor.GetType().FullName} adapts no type", nameof(adaptor));
        if (!typeof(ICrossBindingAdaptor).IsAssignableFrom(adaptor.AdaptorType))
            throw new ArgumentException(
                $"The adaptor type {adaptor.AdaptorType.FullName} does not implement {nameof(ICrossBindingAdaptor)}", nameof(adaptor));
        foreach (var type in adapted)
        {
            if (!type.IsAssignableFrom(adaptor.AdaptorType) && !type.ContainsGenericParameters && !Mentions(type, typeof(HotFixObject)))
                throw new ArgumentException(
                    $"The adaptor type {adaptor.AdaptorType.FullName} is not a {type.FullName}", nameof(adaptor));
            if (_adaptors.TryGetValue(type, out var earlier))
                throw new ArgumentException(
                    $"{type.FullName} is already adapted by {earlier.GetType().FullName}", nameof(adaptor));
        }
        foreach (var type in adapted)
            _adaptors[type] = adaptor;
    }

    /// <summary>
    /// Hot-fix calls of <paramref name="target"/> call <paramref name="handler"/> instead (a repeated target
    /// replaces its handler). The handler is public static, takes the instance first for instance methods (by
    /// reference for value types), then the target's parameters, and returns the target's result (the new object
    /// for a constructor); a generic method's handler has its arity. A wrong signature throws ArgumentException.
    /// </summary>
    public void RegisterCLRMethodRedirection(MethodBase target, MethodInfo handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(handler);
        if (_recording is not null)
        {
            _recording.Add(target, handler);
            return;
        }
        EnsureRegistrationOpen();
        _redirections.Add(target, handler);
    }

    /// <summary>
    /// Registers the binder of a host value type and lets it register its members' redirections; a type that
    /// already has a binder keeps it. Once hot-fix code has run, only a binder of the class reserved for the type
    /// (<see cref="ReserveValueTypeBinder"/>) is taken, and the type's members follow it from then on.
    /// </summary>
    public void RegisterValueTypeBinder(Type type, ValueTypeBinder binder)
    {
        CheckBinder(type, binder);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_executionStarted && _reservedBinders.TryGetValue(type, out var reserved) && reserved.BinderClass == binder.GetType())
        {
            if (!_valueTypeBinders.TryAdd(type, binder))
                return;
            binder.Domain = this;
            if (_assembly is not null)
                SetFlag(_assembly, reserved);
            return;
        }
        EnsureRegistrationOpen();
        if (!_valueTypeBinders.TryAdd(type, binder))
            return;
        // Bound before the code runs: its members are redirected directly, without a dispatch.
        _reservedBinders.Remove(type);
        binder.Domain = this;
        binder.RegisterCLRRedirection(this);
    }

    /// <summary>
    /// Lets a binder of <paramref name="binder"/>'s class be registered for the value type after hot-fix code has
    /// run: the image's calls of the members it redirects go through a dispatch that follows the binder once it is
    /// registered and the members themselves before, at one check per call. Before hot-fix code first runs; a type
    /// that has a binder or a reservation keeps it.
    /// </summary>
    public void ReserveValueTypeBinder(Type type, ValueTypeBinder binder)
    {
        CheckBinder(type, binder);
        EnsureRegistrationOpen();
        if (_valueTypeBinders.ContainsKey(type) || _reservedBinders.ContainsKey(type))
            return;
        var table = new RedirectionTable();
        _recording = table;
        try
        {
            binder.RegisterCLRRedirection(this);
        }
        finally
        {
            _recording = null;
        }
        _reservedBinders[type] = new ReservedBinder(binder.GetType(), table);
    }

    /// <summary>The binder registered for the value type, or null.</summary>
    public ValueTypeBinder? GetValueTypeBinder(Type type) => _valueTypeBinders.GetValueOrDefault(type);

    /// <summary>The adaptor registered for the host type (HotFixObject in generic arguments), or null.</summary>
    public CrossBindingAdaptor? GetCrossBindingAdaptor(Type adapted) => _adaptors.GetValueOrDefault(adapted);

    /// <summary>Creates an object of the type by full name, running the constructor that matches the arguments.</summary>
    public object Instantiate(string fullName, object?[]? args = null)
    {
        var type = FindType(fullName).ReflectionType;
        return Activator.CreateInstance(type, AnyMember & ~BindingFlags.Static, null, args ?? [], null)
            ?? throw new ScriptRuntimeException($"Creating {fullName} gave no object");
    }

    /// <summary>Invokes the method of that name and argument count on the instance (null for static methods).</summary>
    public object? Invoke(string type, string method, object? instance, params object?[] args)
    {
        var found = FindType(type).GetMethod(method, args.Length)
            ?? throw new MissingMethodException($"{type} has no method {method} with {args.Length} parameters");
        return Invoke(found, instance, args);
    }

    /// <summary>
    /// Invokes the method on the instance (null for static methods); a constructor with an instance runs on it,
    /// without one creates an object. Exceptions of the hot-fix code reach the caller unwrapped.
    /// </summary>
    public object? Invoke(IMethod method, object? instance, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var runtime = method.ReflectionMethod;
        return runtime is ConstructorInfo constructor && instance is null
            ? constructor.Invoke(AnyMember, null, args, null)
            : runtime.Invoke(instance, AnyMember, null, args, null);
    }

    /// <summary>
    /// Has the JIT prepare the method; recursive: also every hot-fix method its IL calls, each once. Returns the
    /// number of methods prepared (open generic ones are skipped).
    /// </summary>
    public int Prewarm(IMethod method, bool recursive)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (method is not HotFixMethod hotFix)
        {
            if (method.ReflectionMethod.ContainsGenericParameters)
                return 0;
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.ReflectionMethod.MethodHandle);
            return 1;
        }
        return new MethodPrewarmer(ExecutionModule, _resolver!).Prewarm(hotFix.Definition, recursive);
    }

    /// <summary>True when the object's class is declared in this domain's loaded image.</summary>
    public bool IsHotFixObject(object instance) => IsHotFixType(instance.GetType());

    /// <summary>True when the type is declared in this domain's loaded image.</summary>
    public bool IsHotFixType(Type type) => _assembly is not null && type.Assembly == _assembly;

    /// <summary>The hot-fix frames of the current call stack, innermost first, with file and line when symbols were loaded.</summary>
    public string GetStackTrace() => _assembly is null ? "" : HotFixStackTrace.Capture(_assembly);

    /// <summary>
    /// Unloads the executed image of a collectible domain (it is collected once nothing refers to it; a
    /// non-collectible domain's image stays loaded until the process ends); afterwards the domain refuses every call,
    /// and its types, methods and objects must not be used.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        var unloading = _assembly;
        try
        {
            if (unloading is not null)
                Unloading?.Invoke(unloading);
        }
        finally
        {
            Release();
        }
    }

    private void Release()
    {
        Unloading = null;
        _assembly = null;
        _loadedTypes = [];
        _hostViews.Clear();
        _hostTypesByName.Clear();
        _module?.Dispose();
        _module = null;
        // A non-collectible context cannot unload; letting go of it is all there is.
        if (IsCollectible)
            _context?.Unload();
        _context = null;
    }

    /// <summary>The loaded image's module, loading it for execution on first use.</summary>
    internal System.Reflection.Module ExecutionModule
    {
        get
        {
            EnsureExecutionLoaded();
            return _assembly!.ManifestModule;
        }
    }

    internal IType ViewOf(Type host)
    {
        if (!_hostViews.TryGetValue(host, out var view))
            _hostViews[host] = view = new HostType(this, host);
        return view;
    }

    internal IType? ViewOfBase(TypeReference baseType)
    {
        if (_resolver!.IsHotFix(baseType))
            return _loadedTypes.GetValueOrDefault(baseType.GetElementType().FullName.Replace('/', '+'));
        var host = _resolver.Resolve(baseType);
        if (host is null)
            return null;
        return _adaptors.TryGetValue(host, out var adaptor) ? ViewOf(adaptor.AdaptorType) : ViewOf(host);
    }

    private IType FindType(string fullName) =>
        GetType(fullName) ?? throw new TypeLoadException($"No hot-fix or host type is named {fullName}");

    private void EnsureExecutionLoaded()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_assembly is not null)
            return;
        var prepared = EnsurePrepared();
        var context = new HotFixLoadContext(_module!.Assembly.Name.Name, IsCollectible);
        var assembly = context.LoadFromStream(new MemoryStream(prepared.Image),
            prepared.Symbols is null ? null : new MemoryStream(prepared.Symbols));
        foreach (var (token, convertor) in prepared.Convertors)
            assembly.ManifestModule.ResolveField(token)!.SetValue(null, convertor);
        foreach (var (type, reserved) in _reservedBinders)
        {
            if (_valueTypeBinders.ContainsKey(type))
                SetFlag(assembly, reserved);
        }
        _context = context;
        _assembly = assembly;
    }

    private PreparedImage EnsurePrepared()
    {
        if (_prepared is not null)
            return _prepared;
        if (_loadFailure is not null)
            throw new ScriptRuntimeException($"The hot-fix image failed to load for execution: {_loadFailure.Message}", _loadFailure);
        if (_module is null)
            throw new InvalidOperationException("No hot-fix image has been loaded into this domain");
        _executionStarted = true;
        try
        {
            return _prepared = Prepare(_module);
        }
        catch (Exception e)
        {
            // The module may be half rewritten, so later attempts report this failure instead of retrying.
            _loadFailure = e;
            throw;
        }
    }

    private PreparedImage Prepare(ModuleDefinition module)
    {
        var reserved = _reservedBinders.ToDictionary(entry => entry.Key, entry => entry.Value.Redirections);
        var (hooks, lateFlags) = new ModuleRewriter(module, _resolver!, _redirections, _adaptors, reserved, DelegateManager).Rewrite();
        using var image = new MemoryStream();
        using var symbols = module.HasSymbols ? new MemoryStream() : null;
        module.Write(image, new WriterParameters
        {
            WriteSymbols = symbols is not null,
            SymbolStream = symbols,
            SymbolWriterProvider = symbols is null ? null : new PortablePdbWriterProvider(),
        });
        // Tokens are given out as the module is written.
        foreach (var (type, flag) in lateFlags)
            _reservedBinders[type].FlagToken = flag.MetadataToken.ToInt32();
        return new PreparedImage(image.ToArray(), symbols?.ToArray(),
            [.. hooks.Select(hook => (hook.Field.MetadataToken.ToInt32(), hook.Convertor))]);
    }

    private void EnsureRegistrationOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_executionStarted)
            throw new InvalidOperationException(
                "The hot-fix image of this domain is already loaded for execution; register adaptors, redirections, "
                + "delegates and value-type binders before hot-fix code first runs");
    }

    private static void ReadSymbols(ModuleDefinition module, MemoryStream symbols)
    {
        try
        {
            module.ReadSymbols(new PortablePdbReaderProvider().GetSymbolReader(module, symbols), true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            module.Dispose();
            throw new ScriptRuntimeException($"The hot-fix symbols cannot be read for the image: {e.Message}", e);
        }
    }

    private static MemoryStream CopyToMemory(Stream source)
    {
        if (source.CanSeek)
            source.Seek(0, SeekOrigin.Begin);
        var copy = new MemoryStream(source.CanSeek ? (int)Math.Min(source.Length, Array.MaxLength) : 0);
        source.CopyTo(copy);
        copy.Position = 0;
        return copy;
    }

    private static void CheckBinder(Type type, ValueTypeBinder binder)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(binder);
        if (!type.IsValueType || binder.BoundType != type)
            throw new ArgumentException(
                $"The binder {binder.GetType().FullName} binds {binder.BoundType.FullName}, not the value type {type.FullName}", nameof(binder));
    }

    private static void SetFlag(Assembly assembly, ReservedBinder reserved) =>
        assembly.ManifestModule.ResolveField(reserved.FlagToken)!.SetValue(null, true);

    private static bool Mentions(Type type, Type part) =>
        type == part || (type.IsGenericType && type.GetGenericArguments().Any(argument => Mentions(argument, part)));
}
