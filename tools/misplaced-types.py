#!/usr/bin/env python3
"""Lists top-level types that live in a file named after something else (a partial file Name.Topic.cs counts as
Name's). Usage: tools/misplaced-types.py [DIR...] (default: src tests bench tools). Exit code 1 when any is found."""
import os, re, sys

DECL = re.compile(r'^(?:(?:public|internal|file|sealed|static|abstract|readonly|partial|unsafe|ref|record)\s+)*'
                  r'(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)', re.M)

def types_in(text):
    text = re.sub(r'/\*.*?\*/', '', text, flags=re.S)
    text = re.sub(r'//[^\n]*', '', text)
    text = re.sub(r'"(?:\\.|[^"\\])*"', '""', text)
    return DECL.findall(text)  # only lines that start at column 0: file-scoped namespaces keep top-level types there

def main(roots):
    bad = []
    for root in roots:
        for dirpath, dirs, files in os.walk(root):
            dirs[:] = [d for d in dirs if d not in ('bin', 'obj')]
            for f in files:
                if not f.endswith('.cs'):
                    continue
                path = os.path.join(dirpath, f)
                owner = f[:-3].split('.')[0]
                with open(path, encoding='utf-8') as fh:
                    for name in types_in(fh.read()):
                        if name != owner:
                            bad.append(f'{path}: {name}')
    for line in bad:
        print(line)
    print(f'{len(bad)} misplaced top-level type(s)')
    return 1 if bad else 0

if __name__ == '__main__':
    sys.exit(main(sys.argv[1:] or ['src', 'tests', 'bench', 'tools']))
