/*
 * Times 1,000 assignments per invocation to an integer property on each of two small models. Setup
 * attaches one handler to each model, and both handlers add to the shared _seen total. The
 * benchmark methods return that total, so the notifications have a result that is used.
 */
using System.ComponentModel;
using BenchmarkDotNet.Attributes;
using RORariduv;

namespace bench;

/// <summary>
/// One property change reaching one observer: a model through its reused binding message against the
/// standard property-changed pattern. The model should allocate only the boxed value per change.
/// </summary>
[MemoryDiagnoser]
public class BindingNotifyBench
{
    private const int ChangesPerInvoke = 1000;

    private readonly Wallet _model = new();
    private readonly PlainWallet _plain = new();
    private long _seen;

    [GlobalSetup]
    public void Setup()
    {
        _model.ObserverList += m => _seen += m.ID;
        // Adds 4 for each change, the length of "Gold", so the handler reads the event arguments
        // it is given.
        _plain.PropertyChanged += (_, e) => _seen += e.PropertyName!.Length;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = ChangesPerInvoke)]
    public long PropertyChangedEvent()
    {
        for (var i = 0; i < ChangesPerInvoke; i++)
        {
            _plain.Gold = i;
        }

        return _seen;
    }

    [Benchmark(OperationsPerInvoke = ChangesPerInvoke)]
    public long ObservableObjectSet()
    {
        // Values run from 0 to 999 and the next invocation starts again at 0. As the field begins
        // at -1, no assignment repeats the stored value.
        for (var i = 0; i < ChangesPerInvoke; i++)
        {
            _model.Gold = i;
        }

        return _seen;
    }

    private sealed class Wallet : ObservableObject
    {
        private int _gold = -1;

        public int Gold
        {
            get => _gold;
            set => Set(ref _gold, value);
        }
    }

    private sealed class PlainWallet : INotifyPropertyChanged
    {
        private int _gold = -1;

        public event PropertyChangedEventHandler? PropertyChanged;

        public int Gold
        {
            get => _gold;
            set
            {
                if (_gold == value)
                {
                    return;
                }

                _gold = value;
                // Reached only after a real change, and creates a new arguments object for each
                // notification.
                PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Gold)));
            }
        }
    }
}
