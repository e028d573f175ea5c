// Runs the public XXTEA package for the interop tests: node xxtea-peer.js encrypt|decrypt KEY HEX
// prints the result as hex, or "null" when the package refuses the input.
'use strict';
const xxtea = require('xxtea-node');

const [operation, key, hex] = process.argv.slice(2);
if (!['encrypt', 'decrypt'].includes(operation) || key === undefined || hex === undefined) {
    process.stderr.write('usage: node xxtea-peer.js encrypt|decrypt KEY HEX\n');
    process.exit(2);
}
const result = xxtea[operation](Buffer.from(hex, 'hex'), key);
process.stdout.write(result === null ? 'null\n' : Buffer.from(result).toString('hex') + '\n');
